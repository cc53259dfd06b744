using Kicklane.Platform.UI;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

/// <summary>The win panel's leg progress as drawn: the fill's share of the picture is the same share of the leg.</summary>
public sealed class LegProgressFillTests
{
    public static TheoryData<float> Amounts => new() { 0.1f, 0.2f, 0.5f, 0.9f, 1f };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void TheFillCoversThatShareOfTheLegsOwnHeight(float amount)
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.RunUntilReady();
        var panel = world.Ui.PanelWin!;
        panel.SetActive(true);
        var fill = panel.ImageLeg_1_icon!;

        foreach (var leg in world.Player.ListLegsGroop_1.Concat(world.Player.ListLegsGroop_2))
        {
            fill.Sprite = leg.IconFilledLeg;
            fill.FillAmount = amount;
            world.Runtime.UI.UpdateLayout();
            var vertices = new List<UIVertex>();
            ImageGeometry.Build(fill, vertices);

            // Rows of the picture, counted from its top, that the fill draws.
            var sprite = fill.Sprite!;
            var drawnFrom = vertices.Min(v => v.UV.Y) * sprite.Height;
            var (top, bottom) = PaintedRows(sprite);
            var legHeight = bottom + 1 - top;
            var legDrawn = Math.Clamp(bottom + 1 - drawnFrom, 0f, legHeight);
            Assert.True(MathF.Abs(legDrawn / legHeight - amount) < 0.02f,
                $"leg {leg.IdLeg}: a fill of {amount:P0} draws {legDrawn / legHeight:P0} of the leg (rows {top} to {bottom} of {sprite.Height})");
        }
    }

    [Fact]
    public void TheEmptyLegBehindTheFillTakesTheSameRows()
    {
        using var world = new GameWorld(TestLevels.Numbered(2));
        world.RunUntilReady();
        var leg = world.Player.GetUnlockLeg()!;

        Assert.Equal(PaintedRows(leg.IconFilledLeg!), PaintedRows(leg.IconEmptyLeg!));
    }

    /// <summary>The first and last rows, from the top, with a pixel more than faintly painted.</summary>
    private static (int Top, int Bottom) PaintedRows(Sprite sprite)
    {
        var top = -1;
        var bottom = -1;
        for (var y = 0; y < sprite.Height; y++)
        {
            for (var x = 0; x < sprite.Width; x++)
            {
                if (SpritePixels.Pixel(sprite, x, y).A < 64)
                    continue;
                if (top < 0)
                    top = y;
                bottom = y;
                break;
            }
        }
        return (top, bottom);
    }
}
