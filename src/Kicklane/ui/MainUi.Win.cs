using System.Numerics;
using Kicklane.Platform;
using static UiNodes;

public static partial class MainUi
{
    private static PanelWin BuildWinPanel(Transform root, UIController ui)
    {
        var panelObject = BuildTapPanel(root, "Win", "Нажми, чтобы продолжить", ui.OnClickNextLevel, out var title);
        title.Content = "Победа!";
        title.Color = Color.FromHex("#ffd60a");
        var panel = panelObject.AddComponent<PanelWin>();
        panel.TextAddBalance = BigNumber(panelObject.Transform);
        panel.TextPercent = LegProgressLine(panelObject.Transform);
        (panel.ImageLeg_1_mask, panel.ImageLeg_1_icon) = LegProgressPicture(panelObject.Transform);
        return panel;
    }

    private static Text LegProgressLine(Transform panel)
    {
        var o = Node("LegProgress", panel);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 100f));
        var text = o.AddComponent<Text>();
        text.FontSize = 64f;
        text.Color = Color.FromHex("#80ffdb");
        text.OutlineWidth = 3f;
        text.OutlineColor = Ink;
        return text;
    }

    private static (Image Empty, Image Fill) LegProgressPicture(Transform panel)
    {
        var o = Node("LegPicture", panel);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(300f, 300f));
        var empty = o.AddComponent<Image>();
        empty.PreserveAspect = true;
        empty.RaycastTarget = false;
        var fillObject = Node("Fill", o.Transform);
        fillObject.AddComponent<UIRect>().Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.PreserveAspect = true;
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = FillOrigin.Bottom;
        o.SetActive(false);
        return (empty, fill);
    }
}
