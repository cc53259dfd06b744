using System.Text.Json;

namespace Kicklane.Runs;

/// <summary>What the game pays and takes: the coins of a win (assets/content/controller.json) and each leg's price (legs.json).</summary>
public sealed class Prices
{
    private readonly Dictionary<int, int> _legs = new();
    private int _defaultLeg;

    public int CoinsForWin { get; private set; }

    public static Prices Read(string gameDll)
    {
        var prices = new Prices();
        var content = Path.Combine(Path.GetDirectoryName(gameDll)!, "assets", "content");
        using (var controller = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "controller.json"))))
            prices.CoinsForWin = controller.RootElement.GetProperty("coinsForWin").GetInt32();
        using var legs = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "legs.json")));
        prices._defaultLeg = legs.RootElement.GetProperty("defaultLeg").GetInt32();
        foreach (var group in legs.RootElement.GetProperty("groups").EnumerateArray())
        {
            var price = group.GetProperty("price").GetInt32();
            foreach (var leg in group.GetProperty("legs").EnumerateArray())
                prices._legs[leg.GetInt32()] = price;
        }
        return prices;
    }

    /// <summary>The coins the skins panel takes for a leg of its page; the default leg is never bought.</summary>
    public int OfLeg(int leg) => leg == _defaultLeg ? 0 : _legs.GetValueOrDefault(leg);
}
