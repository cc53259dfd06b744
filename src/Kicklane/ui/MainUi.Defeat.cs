using Kicklane.Platform;

public static partial class MainUi
{
    private static PanelDefeat BuildDefeatPanel(Transform root, UIController ui)
    {
        var panelObject = BuildTapPanel(root, "Defeat", "Нажми, чтобы начать заново", ui.OnClickRestart, out var title);
        title.Content = "Поражение";
        title.Color = Color.FromHex("#ff6b6b");
        return panelObject.AddComponent<PanelDefeat>();
    }
}
