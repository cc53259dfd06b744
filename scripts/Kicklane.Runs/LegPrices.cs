using System.Text.Json;

namespace Kicklane.Runs;

/// <summary>What the skins panel takes for a leg of each page, from the game's assets/content/legs.json.</summary>
public sealed class LegPrices
{
    private readonly Dictionary<int, int> _prices = new();
    private int _defaultLeg;

    public static LegPrices Read(string gameDll)
    {
        var prices = new LegPrices();
        var path = Path.Combine(Path.GetDirectoryName(gameDll)!, "assets", "content", "legs.json");
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        prices._defaultLeg = json.RootElement.GetProperty("defaultLeg").GetInt32();
        foreach (var group in json.RootElement.GetProperty("groups").EnumerateArray())
        {
            var price = group.GetProperty("price").GetInt32();
            foreach (var leg in group.GetProperty("legs").EnumerateArray())
                prices._prices[leg.GetInt32()] = price;
        }
        return prices;
    }

    /// <summary>The coins a leg may have cost when it was unlocked; the default leg is never bought.</summary>
    public int Of(int leg) => leg == _defaultLeg ? 0 : _prices.GetValueOrDefault(leg);
}
