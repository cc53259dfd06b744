using System.Collections;
using Kicklane.Platform;

/// <summary>
/// An interface animation as a routine body that can be begun again: each frame adds the frame time to elapsed and
/// blends by elapsed over the duration, limited to 0..1; the first frame that begins at or past the duration sets the
/// final value and ends it. Run from its <see cref="Slot"/>, a blend played at every hit allocates nothing.
/// </summary>
internal abstract class TimedBlend(float seconds) : IEnumerator
{
    private Runtime? _runtime;
    private float _elapsed;

    public readonly RoutineSlot Slot = new();

    public object? Current => null;

    protected IEnumerator Begin(Runtime runtime)
    {
        _runtime = runtime;
        _elapsed = 0f;
        return this;
    }

    /// <summary>The look at this fraction of the duration.</summary>
    protected abstract void Blend(float t);

    /// <summary>The look once the duration has passed.</summary>
    protected abstract void End();

    public bool MoveNext()
    {
        if (_elapsed >= seconds)
        {
            End();
            return false;
        }
        _elapsed += _runtime!.Clock.FrameDeltaTime;
        Blend(Math.Clamp(_elapsed / seconds, 0f, 1f));
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
