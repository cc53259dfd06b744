using System.Collections.Concurrent;
using System.Reflection;

namespace Kicklane.Platform.Animation;

/// <summary>Steps the enabled animators of a runtime once per frame, by the frame's game-time delta.</summary>
public sealed class AnimationSystem
{
    private static readonly Predicate<Animator> IsRemoved = static a => a is null;

    private readonly Runtime _runtime;
    private readonly List<Animator> _animators = new();
    private bool _stepping;
    private bool _hasRemoved;

    internal AnimationSystem(Runtime runtime) => _runtime = runtime;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator)
    {
        var i = _animators.IndexOf(animator);
        if (i < 0)
            return;
        if (_stepping)
        {
            // An event handler may disable an animator mid-pass; clearing the slot keeps the pass in place.
            _animators[i] = null!;
            _hasRemoved = true;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }

    internal void Step(float deltaTime)
    {
        _stepping = true;
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (animator is null)
                continue;
            try
            {
                animator.Step(deltaTime);
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e);
            }
        }
        _stepping = false;
        if (_hasRemoved)
        {
            _hasRemoved = false;
            _animators.RemoveAll(IsRemoved);
        }
    }
}

/// <summary>Parameterless operations of behaviour classes by name, resolved once per class and name.</summary>
internal static class AnimationOperations
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Cache = new();
    private static readonly MethodInfo BindMethod =
        typeof(AnimationOperations).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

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
