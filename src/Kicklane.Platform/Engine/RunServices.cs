namespace Kicklane.Platform;

/// <summary>
/// The services of one run, at most one of each type: what belongs to a run and would otherwise be a static. A read
/// is an array slot, so a forward read every frame costs next to nothing and allocates nothing.
/// </summary>
public sealed class RunServices
{
    private static int _typeCount;

    private object?[] _slots = new object?[8];

    /// <summary>The run's service of that type, or null when it has none.</summary>
    public T? Get<T>() where T : class
    {
        var slot = Slot<T>.Index;
        return slot < _slots.Length ? (T?)_slots[slot] : null;
    }

    /// <summary>The run's service of that type, which a module installed; a run without that module cannot go on.</summary>
    public T Require<T>() where T : class => Get<T>() ?? throw Missing(typeof(T));

    /// <summary>The run's service of that type, made on first use.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (Get<T>() is { } service)
            return service;
        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>Makes <paramref name="service"/> the run's service of that type (null: none), in place of any before.</summary>
    public void Set<T>(T? service) where T : class
    {
        var slot = Slot<T>.Index;
        if (slot >= _slots.Length)
            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        _slots[slot] = service;
    }

    /// <summary>Drops <paramref name="service"/> when it is the run's one of that type; a newer one stays.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (ReferenceEquals(Get<T>(), service))
            Set<T>(null);
    }

    private static InvalidOperationException Missing(Type type) =>
        new($"This run has no {type.Name}: the host did not install the module that makes it");

    // A slot number per service type, given out once for the whole process.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }
}
