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
