using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The text of a level file as it was loaded or last saved, kept so that a save changes only what was changed: an
/// entry whose thing is as it was is written with its own bytes, the separators between neighbours that stayed
/// neighbours as they were, a level value that did not change as it stood. A changed entry is written on one line in
/// the shipped form, its keys in the order the file had them.
/// </summary>
public sealed class LevelText
{
    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private sealed record Entry(int Start, int End, PlacedThing Thing, IReadOnlyList<string> Keys);

    private readonly byte[] _bytes;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly Dictionary<(int, int), (int Start, int End)> _separators = new();
    private readonly Dictionary<string, (int Start, int End)> _levelValues = new(StringComparer.Ordinal);
    private readonly LevelSettings _settings;
    private int _thingsKey;
    private int _open;
    private int _close;
    private int _firstStart = -1;
    private int _lastEnd = -1;
    private string _newLine = "\n";
    private string _indent = "    ";
    private string _closingIndent = "  ";
    private string? _typicalSeparator;

    /// <summary>
    /// The text of a file that the loader accepted as <paramref name="state"/>, whose things are its entries in order;
    /// their ids name the entries from now on.
    /// </summary>
    public LevelText(byte[] bytes, LevelState state)
    {
        _bytes = bytes;
        _settings = state.Settings;
        Index(state.Things);
    }

    public byte[] Bytes => _bytes;

    /// <summary>The file of the state: the loaded text where nothing changed.</summary>
    public byte[] Write(LevelState state, Func<string, IReadOnlyList<ThingField>?> fieldsOf)
    {
        var output = new List<byte>(_bytes.Length + 256);
        var replacements = LevelValueChanges(state.Settings);
        Copy(output, 0, _open, replacements);
        var things = state.Things;
        if (things.Count > 0)
        {
            Append(output, _firstStart >= 0 ? Slice(_open, _firstStart) : _newLine + _indent);
            for (var i = 0; i < things.Count; i++)
            {
                if (i > 0)
                    Append(output, Separator(things[i - 1].Id, things[i].Id));
                if (_entries.TryGetValue(things[i].Id, out var entry) && entry.Thing.SameAs(things[i]))
                    output.AddRange(_bytes.AsSpan(entry.Start, entry.End - entry.Start));
                else
                    Append(output, Format(things[i], entry?.Keys, fieldsOf(things[i].Template) ?? []));
            }
            Append(output, _lastEnd >= 0 ? Slice(_lastEnd, _close) : _newLine + _closingIndent);
        }
        else if (_firstStart < 0)
        {
            Append(output, Slice(_open, _close));
        }
        Copy(output, _close, _bytes.Length, replacements);
        return [.. output];
    }

    /// <summary>The text of a level made from nothing, in the shipped form, with no thing yet.</summary>
    public static byte[] Empty(LevelSettings settings)
    {
        var text = new StringBuilder("{\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"theme\": {JsonSerializer.Serialize(settings.Theme)},\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"laneWidth\": {Number(settings.LaneWidth)},\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"finishZ\": {Number(settings.FinishZ)},\n");
        if (settings.Boss)
            text.Append("  \"boss\": true,\n");
        text.Append("  \"things\": []\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>A number as the files write it: the shortest text that reads back as the same value.</summary>
    public static string Number(float value) => (value == 0f ? 0f : value).ToString(CultureInfo.InvariantCulture);

    private void Index(IReadOnlyList<PlacedThing> things)
    {
        var start = _bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0;
        var reader = new Utf8JsonReader(_bytes.AsSpan(start), ReaderOptions);
        var previous = -1;
        var index = 0;
        reader.Read();
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                continue;
            var name = reader.GetString()!;
            var keyStart = start + (int)reader.TokenStartIndex;
            reader.Read();
            var valueStart = start + (int)reader.TokenStartIndex;
            if (name != "things")
            {
                reader.Skip();
                _levelValues[name] = (valueStart, start + (int)reader.BytesConsumed);
                continue;
            }
            _thingsKey = keyStart;
            _open = valueStart + 1;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var entryStart = start + (int)reader.TokenStartIndex;
                var keys = new List<string>();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    keys.Add(reader.GetString()!);
                    reader.Skip();
                }
                var entryEnd = start + (int)reader.BytesConsumed;
                var thing = things[index++];
                _entries[thing.Id] = new Entry(entryStart, entryEnd, thing, keys);
                if (previous >= 0)
                    _separators[(previous, thing.Id)] = (_lastEnd, entryStart);
                else
                    _firstStart = entryStart;
                _lastEnd = entryEnd;
                previous = thing.Id;
            }
            _close = start + (int)reader.TokenStartIndex;
        }
        LearnLayout();
        if (_separators.Count > 0)
        {
            var (first, end) = _separators.Values.MinBy(s => s.Start);
            var text = Slice(first, end);
            if (text.Trim() == ",")
                _typicalSeparator = text;
        }
    }

    /// <summary>How new lines and entries are laid out: as the file lays out its own, else as the shipped files.</summary>
    private void LearnLayout()
    {
        var text = Encoding.UTF8.GetString(_bytes);
        _newLine = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        var lineStart = Array.LastIndexOf(_bytes, (byte)'\n', Math.Max(0, _thingsKey - 1)) + 1;
        var keyIndent = Slice(lineStart, _thingsKey);
        if (keyIndent.Trim().Length > 0)
            keyIndent = "  ";
        _closingIndent = keyIndent;
        _indent = keyIndent + "  ";
        if (_firstStart >= 0)
        {
            var lead = Slice(_open, _firstStart);
            var lastBreak = lead.LastIndexOf('\n');
            if (lastBreak >= 0 && lead[(lastBreak + 1)..].Trim().Length == 0)
                _indent = lead[(lastBreak + 1)..];
        }
    }

    private string Separator(int previous, int next)
    {
        if (_separators.TryGetValue((previous, next), out var kept))
            return Slice(kept.Start, kept.End);
        // A new neighbour: as the file's first separator when that is a comma and white space, else as the shipped files.
        return _typicalSeparator ?? "," + _newLine + _indent;
    }

    private List<(int Start, int End, string Text)> LevelValueChanges(LevelSettings now)
    {
        var changes = new List<(int, int, string)>();
        void Change(string key, string text, bool changed, bool isDefault)
        {
            if (!changed)
                return;
            if (_levelValues.TryGetValue(key, out var span))
                changes.Add((span.Start, span.End, text));
            else if (!isDefault)
                changes.Add((_thingsKey, _thingsKey, $"\"{key}\": {text}," + _newLine + _closingIndent));
        }
        Change("theme", JsonSerializer.Serialize(now.Theme), now.Theme != _settings.Theme, false);
        Change("laneWidth", Number(now.LaneWidth), now.LaneWidth != _settings.LaneWidth, now.LaneWidth == Lane.DefaultWidth);
        Change("finishZ", Number(now.FinishZ), now.FinishZ != _settings.FinishZ, false);
        Change("boss", now.Boss ? "true" : "false", now.Boss != _settings.Boss, !now.Boss);
        return changes;
    }

    /// <summary>Copies the bytes from <paramref name="start"/> to <paramref name="end"/> with the changed level values in place.</summary>
    private void Copy(List<byte> output, int start, int end, List<(int Start, int End, string Text)> replacements)
    {
        var at = start;
        foreach (var (from, to, text) in replacements.Where(r => r.Start >= start && r.Start < end).OrderBy(r => r.Start))
        {
            output.AddRange(_bytes.AsSpan(at, from - at));
            Append(output, text);
            at = to;
        }
        output.AddRange(_bytes.AsSpan(at, end - at));
    }

    private static string Format(PlacedThing thing, IReadOnlyList<string>? keys, IReadOnlyList<ThingField> fields)
    {
        var written = new List<string>();
        var order = new List<string>(keys ?? []);
        foreach (var key in (string[])["template", "x", "y", "z", "rotationY", .. fields.Select(f => f.Name)])
        {
            if (!order.Contains(key))
                order.Add(key);
        }
        foreach (var key in order)
        {
            var had = keys?.Contains(key) == true;
            var text = key switch
            {
                "template" => JsonSerializer.Serialize(thing.Template),
                "x" => Number(thing.Position.X),
                "z" => Number(thing.Position.Z),
                "y" => had || thing.Position.Y != 0f ? Number(thing.Position.Y) : null,
                "rotationY" => had || thing.RotationY != 0f ? Number(thing.RotationY) : null,
                _ => thing.Values.TryGetValue(key, out var value)
                    ? fields.FirstOrDefault(f => f.Name == key)?.IsFlag == true ? (value > 0f ? "true" : "false") : Number(value)
                    : null,
            };
            if (text is not null)
                written.Add($"\"{key}\": {text}");
        }
        return "{" + string.Join(", ", written) + "}";
    }

    private string Slice(int start, int end) => Encoding.UTF8.GetString(_bytes, start, end - start);

    private static void Append(List<byte> output, string text) => output.AddRange(Encoding.UTF8.GetBytes(text));
}
