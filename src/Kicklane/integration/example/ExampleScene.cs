using System.Numerics;
using Kicklane.Platform.Ads;
using Kicklane.Platform;
using Kicklane.Platform.UI;

namespace Orvex.Client.Integration.Example;

/// <summary>The sample scene: a column of buttons bound to <see cref="Example"/>, and one for the mediation debugger.</summary>
public static class ExampleScene
{
    public const string Name = "integration-example";

    public static void Build()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var example = canvasObject.AddComponent<Example>();
        (string Caption, Action Click)[] buttons =
        [
            ("Show banner", example.OnShowBannerButtonClick),
            ("Show rewarded", example.OnShowRewardButtonClick),
            ("Show interstitial", example.OnShowInterButtonClick),
            ("Send level start", example.OnSendLevelStartButtonClick),
            ("Send level finish", example.OnSendLevelFinishButtonClick),
            ("Mediation debugger", () => Kicklane.Platform.Runtime.Current.AdMediation.ShowMediationDebugger()),
        ];
        for (var i = 0; i < buttons.Length; i++)
            AddButton(canvasObject.Transform, buttons[i].Caption, buttons[i].Click, 1500f - i * 200f);
    }

    private static void AddButton(Transform parent, string caption, Action click, float y)
    {
        var node = new SceneObject(caption);
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(760f, 150f));
        node.AddComponent<Image>().Color = Color.FromHex("#2f6fd6");
        node.AddComponent<Button>().OnClick.AddListener(click);
        var label = new SceneObject("Caption");
        label.Transform.SetParent(node.Transform, worldPositionStays: false);
        var text = label.AddComponent<Text>();
        text.Content = caption;
        text.FontSize = 56f;
    }
}
