using System.Numerics;
using Kicklane.Platform;

/// <summary>
/// Copies of the projectiles a level's throwing enemies can throw, made with the level as its children and switched
/// off, then handed out one per throw: building a copy in the middle of play left some 1.5 KB of garbage a throw.
/// A copy is switched on only when it is thrown, so its components are created then, as a fresh copy's would be;
/// it goes with the level like any thrown copy. The level readies the copies' bodies and shapes with the rest of
/// what it keeps switched off. When the stock of a template runs out, the throw makes a new copy.
/// </summary>
public sealed class ThrowStock
{
    // Throws per thrower and template the stock is made for; a level's throwers draw on one stock. A thrower the
    // pilot fights longest throws four times, picking its template at random each time.
    private const int CopiesPerThrower = 4;

    private readonly Dictionary<Template, Stack<SceneObject>> _ready = new();

    /// <summary>The stock for the throwing enemies under the level's root.</summary>
    public static ThrowStock Prepare(Runtime runtime, Transform level)
    {
        var stock = new ThrowStock();
        foreach (var thrower in level.SceneObject.GetComponentsInChildren<IThrower>(includeInactive: true))
        {
            if (thrower.IsMelee)
                continue;
            foreach (var template in thrower.Items)
            {
                if (!stock._ready.TryGetValue(template, out var copies))
                    stock._ready[template] = copies = new Stack<SceneObject>();
                for (var i = 0; i < CopiesPerThrower; i++)
                {
                    var copy = runtime.InstantiateInactive(template);
                    copy.Transform.SetParent(level, worldPositionStays: false);
                    copies.Push(copy);
                }
            }
        }
        return stock;
    }

    /// <summary>A copy of the template switched on at the place, facing the world's axes; null when none is left.</summary>
    public SceneObject? Take(Template template, Vector3 position)
    {
        if (!_ready.TryGetValue(template, out var copies))
            return null;
        while (copies.TryPop(out var copy))
        {
            // Destroyed with a level that is going away, or by anything else before its throw.
            if (copy.IsDestroyed)
                continue;
            copy.Transform.Position = position;
            copy.Transform.Rotation = Quaternion.Identity;
            copy.SetActive(true);
            return copy;
        }
        return null;
    }
}
