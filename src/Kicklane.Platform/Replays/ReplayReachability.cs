using Kicklane.Platform.Network;

namespace Kicklane.Platform.Replays;

/// <summary>
/// The device's network as the game sees it, recorded: each change of what the device reports, and the frame in which
/// each echo was first seen answered. The game keeps one echo in flight at a time, so one request object serves them all.
/// </summary>
public sealed class RecordingReachability : IReachability
{
    private readonly IReachability _device;
    private readonly ReplayEvents _events;
    private readonly Request _request;
    private NetworkReachability? _reported;

    public RecordingReachability(IReachability device, ReplayEvents events)
    {
        _device = device;
        _events = events;
        _request = new Request(this);
    }

    /// <summary>The clock whose frames the events are counted in: the run's, once it is made.</summary>
    public GameClock Clock { get; set; } = new();

    public NetworkReachability Reachability
    {
        get
        {
            var now = _device.Reachability;
            if (now != _reported)
            {
                _reported = now;
                _events.Add(Clock.FrameCount, ReplayEventKind.Reachability, (int)now);
            }
            return now;
        }
    }

    private int _echoes = -1;

    public IEchoRequest StartEcho(string address)
    {
        _echoes++;
        _request.Start(_device.StartEcho(address), _echoes);
        return _request;
    }

    private sealed class Request(RecordingReachability owner) : IEchoRequest
    {
        private IEchoRequest? _inner;
        private int _number;
        private bool _answered;

        public void Start(IEchoRequest inner, int number)
        {
            _inner = inner;
            _number = number;
            _answered = false;
        }

        public bool IsDone
        {
            get
            {
                if (_answered)
                    return true;
                if (_inner is not { IsDone: true })
                    return false;
                _answered = true;
                owner._events.Add(owner.Clock.FrameCount, ReplayEventKind.EchoAnswered, _number);
                return true;
            }
        }
    }
}

/// <summary>The network of a recorded run: it reports what the device reported then, and answers each echo in the frame it was answered.</summary>
public sealed class ReplayedReachability : IReachability
{
    private readonly ReplayEvents _events;
    private readonly Request _request;
    private int _echoes = -1;

    public ReplayedReachability(ReplayEvents events)
    {
        _events = events;
        _request = new Request(this);
    }

    /// <summary>The clock of the run that plays the recording.</summary>
    public GameClock Clock { get; set; } = new();

    public NetworkReachability Reachability
    {
        get
        {
            var now = NetworkReachability.NotReachable;
            for (var i = 0; i < _events.Count && _events[i].Frame <= Clock.FrameCount; i++)
            {
                if (_events[i].Kind == ReplayEventKind.Reachability)
                    now = (NetworkReachability)_events[i].Value;
            }
            return now;
        }
    }

    public IEchoRequest StartEcho(string address)
    {
        _echoes++;
        _request.Number = _echoes;
        return _request;
    }

    private sealed class Request(ReplayedReachability owner) : IEchoRequest
    {
        public int Number;

        public bool IsDone
        {
            get
            {
                var events = owner._events;
                for (var i = 0; i < events.Count; i++)
                {
                    if (events[i] is { Kind: ReplayEventKind.EchoAnswered } e && e.Value == Number)
                        return e.Frame <= owner.Clock.FrameCount;
                }
                return false;
            }
        }
    }
}
