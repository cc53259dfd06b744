using System.Numerics;
using Kicklane.Platform.UI;

namespace Kicklane.Tests.UI;

public sealed class ToggleTests
{
    private static readonly Vector2 Spot = new(540f, 960f);

    private static (Toggle Toggle, Image Checkmark) AddToggle(UiTestScene scene)
    {
        var box = scene.Node("Toggle", scene.Root, Spot, new Vector2(120f));
        box.AddComponent<Image>();
        var check = new SceneObject(scene.Runtime, "Checkmark");
        check.Transform.SetParent(box.Transform, false);
        var checkmark = check.AddComponent<Image>();
        checkmark.Sprite = SpriteFactory.Checkmark();
        var toggle = box.AddComponent<Toggle>();
        toggle.Checkmark = checkmark;
        return (toggle, checkmark);
    }

    [Fact]
    public void ClickFlipsTheToggleAndReportsEachChange()
    {
        using var scene = new UiTestScene();
        var (toggle, checkmark) = AddToggle(scene);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        Assert.False(checkmark.Enabled);

        scene.Tap(Spot);
        Assert.True(toggle.IsOn);
        Assert.True(checkmark.Enabled);
        scene.Tap(Spot);

        Assert.False(toggle.IsOn);
        Assert.False(checkmark.Enabled);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void SettingTheStateReportsOnlyRealChangesAndCanBeSilent()
    {
        using var scene = new UiTestScene();
        var (toggle, checkmark) = AddToggle(scene);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(checkmark.Enabled);
        toggle.IsOn = true;

        Assert.Equal([true, true], changes);
        Assert.True(checkmark.Enabled);
    }

    [Fact]
    public void NonInteractableToggleIgnoresClicks()
    {
        using var scene = new UiTestScene();
        var (toggle, _) = AddToggle(scene);
        toggle.Interactable = false;

        scene.Tap(Spot);

        Assert.False(toggle.IsOn);
    }
}
