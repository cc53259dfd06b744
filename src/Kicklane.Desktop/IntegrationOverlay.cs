using System.Text;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Kicklane.Desktop;

/// <summary>
/// What the game reports while it is played, for a designer, shown with F3: the last analytics events as the service
/// sends them to its adapters (name, selector, the first parameters), read from its log lines, and the simulated ad
/// network's units with their states. The text is made again only when an event comes or a unit's state moves.
/// </summary>
public sealed unsafe class IntegrationOverlay : IDisposable
{
    public const int KeptEvents = 8;
    public const int ParameterChars = 56;

    private const string Prefix = "[ANALYTICS] -> ";
    private const string Selector = ", analyticType: ";
    // The advert-watch report waits to be merged; only the one that goes out is an event.
    private const string Merging = "try ";
    private const string Merged = "sent ";
    private const int FontSize = 14;
    private const int LineHeight = 16;
    // Below the frame stats of F2.
    private const int Top = 34;

    private readonly EngineLog _log;
    private readonly SimulatedAdNetwork? _network;
    private readonly Queue<string> _events = new(KeptEvents);
    private AdUnitState[] _states = [];
    private int _unitCount = -1;
    private bool _changed = true;
    private string _text = "";
    private byte[] _utf8 = [0];
    private int _lines;
    private int _width;

    public IntegrationOverlay(Runtime runtime)
    {
        _log = runtime.Log;
        _network = runtime.AdMediation as SimulatedAdNetwork;
        _log.MessageReceived += OnMessage;
    }

    /// <summary>Shown in the window (F3 turns it on and off).</summary>
    public bool Shown { get; set; }

    /// <summary>The overlay's lines as they stand now.</summary>
    public string Text
    {
        get
        {
            Refresh();
            return _text;
        }
    }

    /// <summary>
    /// One analytics log line as the overlay lists it, the name and selector over the first parameters (a portrait
    /// window is narrow), or null for a line that is not an event sent.
    /// </summary>
    public static string? Describe(string message)
    {
        if (!message.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var rest = message.AsSpan(Prefix.Length);
        var dash = rest.IndexOf(" - ", StringComparison.Ordinal);
        if (dash < 0)
            return null;
        var name = rest[..dash];
        if (name.StartsWith(Merging, StringComparison.Ordinal))
            return null;
        if (name.StartsWith(Merged, StringComparison.Ordinal))
            name = name[Merged.Length..];
        var body = rest[(dash + 3)..];
        var selector = "?".AsSpan();
        var at = body.LastIndexOf(Selector, StringComparison.Ordinal);
        if (at >= 0)
        {
            selector = body[(at + Selector.Length)..];
            body = body[..at];
        }
        var shown = body.Length > ParameterChars ? string.Concat(body[..(ParameterChars - 3)], "...") : body.ToString();
        return $"{name} [{selector}]\n    {shown}";
    }

    /// <summary>Draws the lines at the top left, over a dark panel, when shown; allocates nothing unless the text changed.</summary>
    public void Draw()
    {
        if (!Shown)
            return;
        Refresh();
        Raylib.DrawRectangle(4, Top, _width + 12, _lines * LineHeight + 8, new Color(0, 0, 0, 190));
        fixed (byte* text = _utf8)
            Raylib.DrawText((sbyte*)text, 10, Top + 4, FontSize, Color.White);
    }

    public void Dispose() => _log.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogKind kind)
    {
        if (Describe(message) is not { } line)
            return;
        if (_events.Count == KeptEvents)
            _events.Dequeue();
        _events.Enqueue(line);
        _changed = true;
    }

    private void Refresh()
    {
        WatchUnits();
        if (!_changed)
            return;
        _changed = false;
        var text = new StringBuilder();
        text.Append("Analytics events sent, the last ").Append(KeptEvents).Append(':');
        if (_events.Count == 0)
            text.Append("\n  none yet");
        foreach (var line in _events.Reverse())
            text.Append("\n  ").Append(line);
        text.Append("\nAd units:");
        if (_network is null || _network.Units.Count == 0)
            text.Append("\n  none yet");
        else
        {
            foreach (var unit in _network.Units)
            {
                text.Append("\n  ").Append(unit.Format).Append(' ').Append(SimulatedAdNetwork.Mask(unit.Id)).Append(": ").Append(unit.State);
                if (unit.State == AdUnitState.Failed)
                    text.Append(" (error ").Append(unit.LastError).Append(')');
            }
        }
        _text = text.ToString();
        _utf8 = Encoding.UTF8.GetBytes(_text + "\0");
        _lines = 1;
        foreach (var c in _text)
        {
            if (c == '\n')
                _lines++;
        }
        fixed (byte* bytes = _utf8)
            _width = Raylib.IsWindowReady() ? Raylib.MeasureText((sbyte*)bytes, FontSize) : 0;
    }

    // Compares each unit's state with the one last shown; a change asks for the text again.
    private void WatchUnits()
    {
        if (_network is null)
            return;
        var units = _network.Units;
        if (units.Count != _unitCount)
        {
            _unitCount = units.Count;
            _states = new AdUnitState[units.Count];
            for (var i = 0; i < units.Count; i++)
                _states[i] = units[i].State;
            _changed = true;
            return;
        }
        for (var i = 0; i < units.Count; i++)
        {
            if (_states[i] == units[i].State)
                continue;
            _states[i] = units[i].State;
            _changed = true;
        }
    }
}
