namespace Kicklane.Platform.Replays;

/// <summary>What a replay keeps beside the input: what came from outside the game's clock, and what the game did with it.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The network the device reports changed (the value a <see cref="Network.NetworkReachability"/>).</summary>
    Reachability = 1,

    /// <summary>The reachability echo with the value's number (from 0) was seen answered.</summary>
    EchoAnswered = 2,

    /// <summary>The application went to the background (1) or came back (0) before the frame.</summary>
    ApplicationPause = 3,

    /// <summary>An advert showed (the value 0 an interstitial, 1 a rewarded one).</summary>
    AdDisplayed = 4,

    /// <summary>An advert closed.</summary>
    AdHidden = 5,

    /// <summary>A rewarded advert paid.</summary>
    AdReward = 6,

    /// <summary>An advert failed to show.</summary>
    AdDisplayFailed = 7,
}

public readonly record struct ReplayEvent(long Frame, ReplayEventKind Kind, int Value);

/// <summary>The events of a run, in a buffer taken once at the start; a full one keeps what it has and says so.</summary>
public sealed class ReplayEvents
{
    private readonly ReplayEvent[] _events;

    // Left unzeroed, as the input tape's buffer: only what is written is ever read.
    public ReplayEvents(int capacity) => _events = GC.AllocateUninitializedArray<ReplayEvent>(Math.Max(capacity, 16));

    public ReplayEvents(IReadOnlyList<ReplayEvent> events)
    {
        _events = events.ToArray();
        Count = _events.Length;
    }

    public int Count { get; private set; }

    public bool IsFull { get; private set; }

    public ReplayEvent this[int index] => _events[index];

    public void Add(long frame, ReplayEventKind kind, int value)
    {
        if (Count == _events.Length)
        {
            IsFull = true;
            return;
        }
        _events[Count++] = new ReplayEvent(frame, kind, value);
    }

    /// <summary>The first <paramref name="count"/> events; entries never change once added, so another thread may copy them.</summary>
    public ReplayEvent[] Copy(int count) => _events.AsSpan(0, Math.Min(count, Count)).ToArray();
}
