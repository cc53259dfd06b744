using System.Numerics;
using Kicklane.Platform;
using Kicklane.Platform.Audio;

/// <summary>How a leg's model is shaped: the calf and shoe the catalogue's colours dress.</summary>
public enum LegStyle
{
    Sneaker,
    Boot,
    Studs,
    Wrap,
    Plates,
    Flames,
    Spikes,
    Peg,
    Rocket,
    Stripes,
}

/// <summary>The leg skins of the catalogue: each a calf and shoe on the kicking leg, with its colours, kick sounds and pictures.</summary>
public static class Legs
{
    /// <summary>
    /// What the character wears when legs.json is refused: one grey sneaker, alone on page 1, with the leg's and the
    /// player's construction defaults for its identifier, its share per level and the prices.
    /// </summary>
    public static readonly LegCatalogue PlainCatalogue = new(
        [new LegDesign(0, "Plain", LegStyle.Sneaker, Art.Hex("#adb5bd"), Art.Hex("#f8f9fa"), Art.Hex("#495057"), 150f,
            Waveform.Sine, nameof(Sounds.PlayerDeath), PercentagePerLevel: null)],
        DefaultLeg: 0, new LegGroup(null, [0]), new LegGroup(null, []));

    // Shared by every runtime, and tests run runtimes on several threads at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, string, float, Waveform), AudioClip[]> KickSounds = new();

    /// <summary>
    /// The catalogue's legs in its order, each a hidden model under the shin, thickened by its worn scale; those of a
    /// glowing group wear a glow.
    /// </summary>
    public static List<Leg> Build(Transform shin, LegCatalogue catalogue)
    {
        var legs = new List<Leg>();
        foreach (var design in catalogue.Legs)
        {
            var model = Art.Node("Leg " + design.Name, shin, Vector3.Zero);
            model.Transform.LocalScale = new Vector3(catalogue.WornScale, 1f, catalogue.WornScale);
            Dress(model.Transform, design);
            if (catalogue.Glows(design.Id))
                LegGlow.Add(model.Transform, design.Calf);
            model.SetActive(false);
            var leg = model.AddComponent<Leg>();
            leg.IdLeg = design.Id;
            if (design.PercentagePerLevel is { } share)
                leg.PercentagePerLevel = share;
            leg.GameObjectLeg = model;
            leg.ListAudio.AddRange(SoundsOf(design));
            leg.ListAudioDeath.AddRange(Sounds.Set(design.DeathSounds));
            leg.IconEmptyLeg = LegIcons.Empty();
            leg.IconFilledLeg = LegIcons.Filled(design.Id, design.Calf, design.Shoe);
            leg.IconActiveSkin = LegIcons.Button(design.Id, design.Calf, design.Shoe, active: true);
            leg.IconNoActiveSkin = LegIcons.Button(design.Id, design.Calf, design.Shoe, active: false);
            legs.Add(leg);
        }
        return legs;
    }

    /// <summary>The two kick sounds of a leg, made once for every runtime.</summary>
    public static AudioClip[] SoundsOf(LegDesign design) => KickSounds.GetOrAdd((design.Id, design.Name, design.KickHz, design.KickWave), static (_, d) =>
    [
        Sounds.Kick($"Kick {d.Name} 1", d.KickHz, d.KickWave, d.Id * 10 + 1),
        Sounds.Kick($"Kick {d.Name} 2", d.KickHz * 1.18f, d.KickWave, d.Id * 10 + 2),
    ], design);

    private static void Dress(Transform leg, LegDesign d)
    {
        var length = Humanoid.ShinLength;
        if (d.Style == LegStyle.Peg)
        {
            Art.Cylinder("Peg", leg, new Vector3(0, -length / 2, 0), length + 0.05f, 0.08f, d.Calf);
            Art.Cylinder("Tip", leg, new Vector3(0, -length + 0.02f, 0), 0.06f, 0.11f, d.Shoe);
            Art.Cylinder("Ring", leg, new Vector3(0, -0.06f, 0), 0.05f, 0.15f, d.Accent);
            return;
        }
        Art.Capsule("Calf", leg, new Vector3(0, -length / 2, 0), length, 0.135f, d.Calf);
        // A band of the accent at the knee sets the leg off from the trousers above, whatever their colours.
        Art.Cylinder("Band", leg, new Vector3(0, -0.05f, 0), 0.06f, 0.15f, d.Accent);
        var foot = new Vector3(0, -length + 0.02f, 0.08f);
        switch (d.Style)
        {
            case LegStyle.Boot:
                Art.Box("Boot", leg, new Vector3(0, -length + 0.12f, 0.02f), new Vector3(0.17f, 0.3f, 0.19f), d.Shoe);
                Art.Box("Toe", leg, foot, new Vector3(0.16f, 0.1f, 0.3f), d.Shoe);
                Art.Box("Heel", leg, new Vector3(0, -length - 0.02f, -0.05f), new Vector3(0.12f, 0.06f, 0.08f), Art.Shade(d.Shoe, -0.3f));
                Art.Box("Trim", leg, new Vector3(0, -length + 0.27f, 0.02f), new Vector3(0.18f, 0.04f, 0.2f), d.Accent);
                break;
            case LegStyle.Studs:
                Art.Box("Shoe", leg, foot, new Vector3(0.15f, 0.1f, 0.3f), d.Shoe);
                Art.Box("Sock", leg, new Vector3(0, -length + 0.14f, 0), new Vector3(0.15f, 0.16f, 0.15f), d.Accent);
                for (var i = 0; i < 3; i++)
                    Art.Box("Stud", leg, foot + new Vector3(0, -0.07f, -0.1f + i * 0.1f), new Vector3(0.1f, 0.04f, 0.04f), Art.Hex("#cccccc"));
                Art.Box("Swoosh", leg, foot + new Vector3(0.08f, 0.01f, 0), new Vector3(0.01f, 0.03f, 0.18f), d.Accent);
                break;
            case LegStyle.Wrap:
                Art.Box("Tabi", leg, foot, new Vector3(0.15f, 0.09f, 0.28f), d.Shoe);
                for (var i = 0; i < 4; i++)
                    Art.Box("Wrap", leg, new Vector3(0, -0.1f - i * 0.09f, 0), new Vector3(0.15f, 0.03f, 0.15f), d.Accent);
                break;
            case LegStyle.Plates:
                Art.Box("Plate", leg, new Vector3(0, -length / 2, 0.05f), new Vector3(0.17f, 0.32f, 0.08f), d.Shoe);
                Art.Box("Glow", leg, new Vector3(0, -length / 2, 0.095f), new Vector3(0.05f, 0.22f, 0.01f), d.Accent);
                Art.Box("Foot", leg, foot, new Vector3(0.18f, 0.12f, 0.32f), d.Shoe);
                Art.Box("Jet", leg, foot + new Vector3(0, -0.02f, -0.17f), new Vector3(0.1f, 0.06f, 0.04f), d.Accent);
                break;
            case LegStyle.Flames:
                Art.Box("Shoe", leg, foot, new Vector3(0.16f, 0.11f, 0.3f), d.Shoe);
                for (var i = 0; i < 5; i++)
                {
                    var flame = Art.Box("Flame", leg, new Vector3((i - 2) * 0.04f, -length + 0.2f + (i % 2) * 0.08f, -0.07f),
                        new Vector3(0.04f, 0.14f + (i % 2) * 0.06f, 0.04f), i % 2 == 0 ? d.Accent : Art.Hex("#ff7b00"));
                    flame.Transform.LocalRotation = Transform.FromEuler(new Vector3(-20, 0, (i - 2) * 8));
                }
                break;
            case LegStyle.Spikes:
                Art.Box("Shoe", leg, foot, new Vector3(0.17f, 0.11f, 0.3f), d.Shoe);
                for (var i = 0; i < 4; i++)
                {
                    var spike = Art.Box("Spike", leg, new Vector3(0, -0.08f - i * 0.1f, -0.08f), new Vector3(0.04f, 0.04f, 0.09f), d.Accent);
                    spike.Transform.LocalRotation = Transform.FromEuler(new Vector3(-35, 0, 0));
                }
                Art.Box("Claw", leg, foot + new Vector3(0, -0.03f, 0.17f), new Vector3(0.12f, 0.03f, 0.06f), d.Accent);
                break;
            case LegStyle.Rocket:
                Art.Box("Boot", leg, foot, new Vector3(0.17f, 0.12f, 0.3f), d.Shoe);
                Art.Cylinder("Thruster", leg, new Vector3(0, -length + 0.15f, -0.11f), 0.18f, 0.1f, d.Calf);
                Art.Box("Fin", leg, new Vector3(0.08f, -length + 0.12f, -0.12f), new Vector3(0.02f, 0.12f, 0.08f), d.Shoe);
                Art.Box("Fin", leg, new Vector3(-0.08f, -length + 0.12f, -0.12f), new Vector3(0.02f, 0.12f, 0.08f), d.Shoe);
                Art.Ball("Fire", leg, new Vector3(0, -length + 0.04f, -0.11f), 0.09f, d.Accent);
                break;
            case LegStyle.Stripes:
                Art.Box("Shoe", leg, foot, new Vector3(0.15f, 0.1f, 0.3f), d.Shoe);
                Color[] rainbow = [Art.Hex("#f72585"), Art.Hex("#ff9f1c"), Art.Hex("#ffe66d"), Art.Hex("#06d6a0"), Art.Hex("#4cc9f0")];
                for (var i = 0; i < rainbow.Length; i++)
                    Art.Box("Stripe", leg, new Vector3(0, -0.06f - i * 0.07f, 0), new Vector3(0.145f, 0.05f, 0.145f), rainbow[i]);
                break;
            default:
                Art.Box("Shoe", leg, foot, new Vector3(0.15f, 0.1f, 0.3f), d.Shoe);
                Art.Box("Sole", leg, foot + new Vector3(0, -0.055f, 0), new Vector3(0.16f, 0.03f, 0.31f), Art.Hex("#dee2e6"));
                Art.Box("Lace", leg, foot + new Vector3(0, 0.05f, 0.02f), new Vector3(0.1f, 0.02f, 0.12f), d.Accent);
                break;
        }
    }
}
