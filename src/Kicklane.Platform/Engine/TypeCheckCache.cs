namespace Kicklane.Platform;

/// <summary>
/// The runtime keeps the answers of type checks it cannot settle at compile time (a component asked whether it is a
/// T) in one table, which it grows, by tens of kilobytes, when a new pair of types meets a full bucket. A level's
/// first play meets many new pairs, so the table grew in the middle of play in about one fresh process of three.
/// Asking every component type of the scene about every other fills the table with the pairs play asks and grows
/// it to its full size while the level is made.
/// </summary>
public static class TypeCheckCache
{
    public static void Fill(Runtime runtime)
    {
        var samples = new Dictionary<Type, Component>();
        foreach (var o in runtime.Objects)
        {
            foreach (var c in o.Components)
                samples.TryAdd(c.GetType(), c);
        }
        foreach (var target in samples.Keys)
        {
            foreach (var sample in samples.Values)
                _ = target.IsInstanceOfType(sample);
        }
    }
}
