using System.Collections.Concurrent;
using System.Reflection;

namespace Kicklane.Platform;

/// <summary>Parameterless operations of behaviour classes by name, resolved once per class and name.</summary>
internal static class NamedOperations
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Cache = new();
    private static readonly MethodInfo BindMethod =
        typeof(NamedOperations).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>The operation as a call on a behaviour of that class, or null when the class has none.</summary>
    public static Action<Behaviour>? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => Resolve(key.Item1, key.Item2));

    private static Action<Behaviour>? Resolve(Type type, string name)
    {
        MethodInfo? method;
        try
        {
            method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
        if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition ||
            method.DeclaringType is not { } declaring || !typeof(Behaviour).IsAssignableFrom(declaring))
            return null;
        return (Action<Behaviour>)BindMethod.MakeGenericMethod(declaring).Invoke(null, [method])!;
    }

    // A typed delegate per class, so calling it needs neither reflection nor an argument array.
    private static Action<Behaviour> Bind<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return behaviour => call((T)behaviour);
    }
}
