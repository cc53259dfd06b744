/*
 * Turns a recorded run into bytes and back. RunRecorder builds a ReplayFile when an attempt ends,
 * ReplayStore names it with FileName and hands a stream to Write, and Read rebuilds the records
 * from such a stream. The body carries no field names or offsets, so Write and Read, with their
 * paired helpers for hashes and vectors, must handle the same fields in the same order and widths.
 * Lists go out as a count followed by their items, and Read passes each count through Count before
 * using it.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Kicklane.Platform;
using Kicklane.Platform.Ads;
using Kicklane.Platform.Replays;
using Kicklane.Platform.Storage;

/// <summary>How a recorded attempt ended: the same figures the pilot's line gives, and where the character stood.</summary>
public sealed record AttemptOutcome(int Number, string Name, string Result, float Seconds, int Kills, int Hearts, Vector3 End)
{
    /// <summary>The attempt's line, as the pilot writes its own: "level 3 (level_03) won in 41.6 s, 6 killed, 3 hearts left".</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"level {Number} ({Name}) {Result} in {Seconds:0.0} s, {Kills} killed, {Hearts} hearts left");
}

/// <summary>One level attempt of a run: its place among the run's attempts, its frames and its outcome.</summary>
public sealed record RecordedAttempt(int Index, long StartFrame, long EndFrame, AttemptOutcome Outcome);

/// <summary>The character every few frames: where it stands, the enemies killed in the attempt, its health.</summary>
public readonly record struct TracePoint(Vector3 Position, int Kills, float Health);

/// <summary>What a run was started with that changes its play.</summary>
public sealed record RunStart(string GameVersion, int Seed, DateTime StartedAt, string? Language, string SystemLanguage,
    SimulatedAdOptions Ads, bool Offline, IReadOnlyList<StoredValue> Settings);

/// <summary>
/// A replay: a run from its start to the end of one of its attempts. The file is the magic "KLRP", a version, then a
/// deflated body (see the README's "Replays"): the start, the content's and the level files' hashes, the attempt, the
/// trace, the events and the input tape.
/// </summary>
public sealed record ReplayFile(RunStart Start, AssetHashes Assets, IReadOnlyList<string> LevelsPlayed, RecordedAttempt Attempt,
    int TraceEvery, TracePoint[] Trace, ReplayEvent[] Events, long Frames, byte[] Tape)
{
    /// <summary>
    /// ReplayStore lists and prunes by this ending, so a half-written "x.kreplay.part" is not taken
    /// for a replay.
    /// </summary>
    public const string Extension = ".kreplay";
    private static readonly byte[] Magic = "KLRP"u8.ToArray();
    /// <summary>
    /// Raise this whenever the body's layout changes: Read accepts only an equal number, and an
    /// older layout read as the new one would give wrong values. It takes two bytes, which with the
    /// four of the magic make the six-byte head.
    /// </summary>
    private const ushort Version = 1;

    public void Write(Stream stream)
    {
        stream.Write(Magic);
        stream.Write(BitConverter.GetBytes(Version));
        // The head above stays uncompressed, so Read can refuse a foreign file before inflating
        // anything. On leaving the method the writer is disposed first and then the deflater,
        // which writes out its last block; the caller's stream stays open.
        using var body = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        using var w = new BinaryWriter(body, Encoding.UTF8);
        w.Write(Start.GameVersion);
        w.Write(Start.Seed);
        w.Write(Start.StartedAt.Ticks);
        // Null is stored as an empty string and Read turns an empty one back into null, so the two
        // are not told apart after a round trip.
        w.Write(Start.Language ?? "");
        w.Write(Start.SystemLanguage);
        w.Write(Start.Ads.FillRate);
        w.Write(Start.Ads.LoadSeconds);
        w.Write(Start.Ads.InitialiseSeconds);
        w.Write(Start.Ads.DisplayFails);
        w.Write(Start.Ads.NeverInitialises);
        w.Write(Start.Offline);
        w.Write(Start.Settings.Count);
        foreach (var s in Start.Settings)
        {
            w.Write(s.Key);
            // The byte after the key tells Read which type follows: 1 for an int, 2 for a float, 3
            // for text. The pattern tests for null and not for zero, so a stored int of 0 is still
            // written as kind 1.
            if (s.Int is { } i)
            {
                w.Write((byte)1);
                w.Write(i);
            }
            else if (s.Float is { } f)
            {
                w.Write((byte)2);
                w.Write(f);
            }
            else
            {
                w.Write((byte)3);
                w.Write(s.Text ?? "");
            }
        }
        WriteHashes(w, Assets.Content);
        WriteHashes(w, Assets.Levels);
        w.Write(LevelsPlayed.Count);
        foreach (var name in LevelsPlayed)
            w.Write(name);
        w.Write(Attempt.Index);
        w.Write(Attempt.StartFrame);
        w.Write(Attempt.EndFrame);
        var o = Attempt.Outcome;
        w.Write(o.Number);
        w.Write(o.Name);
        w.Write(o.Result);
        w.Write(o.Seconds);
        w.Write(o.Kills);
        w.Write(o.Hearts);
        WriteVector(w, o.End);
        w.Write(TraceEvery);
        w.Write(Trace.Length);
        foreach (var p in Trace)
        {
            WriteVector(w, p.Position);
            w.Write(p.Kills);
            w.Write(p.Health);
        }
        w.Write(Events.Length);
        foreach (var e in Events)
        {
            w.Write(e.Frame);
            // The enum's number is what the file holds, so renumbering ReplayEventKind changes the
            // meaning of replays already written; a value above 255 would not fit.
            w.Write((byte)e.Kind);
            w.Write(e.Value);
        }
        w.Write(Frames);
        w.Write(Tape.Length);
        // Writes the raw bytes with no length of their own, hence the count just before.
        w.Write(Tape);
    }

    /// <exception cref="InvalidDataException">the bytes are no replay of this format.</exception>
    public static ReplayFile Read(Stream stream)
    {
        var head = new byte[6];
        // One read may return fewer bytes than asked for, so this keeps reading until it has six
        // or the stream ends; a shorter stream is refused here like a wrong magic.
        if (stream.ReadAtLeast(head, 6, throwOnEndOfStream: false) < 6 || !head.AsSpan(0, 4).SequenceEqual(Magic))
            throw new InvalidDataException("it is not a replay (no KLRP at its start)");
        var version = BitConverter.ToUInt16(head, 4);
        if (version != Version)
            throw new InvalidDataException($"it is a replay of format {version}; this build reads format {Version}");
        try
        {
            using var body = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(body, Encoding.UTF8);
            var gameVersion = r.ReadString();
            var seed = r.ReadInt32();
            // Only the ticks are stored, so the time comes back with its Kind unspecified,
            // whatever it was when written.
            var startedAt = new DateTime(r.ReadInt64());
            var language = r.ReadString();
            var systemLanguage = r.ReadString();
            // Initialisers and arguments run in the order they are written, here and in the
            // constructor calls below, and each one moves the reader on; reordering them would
            // misread the file.
            var ads = new SimulatedAdOptions
            {
                FillRate = r.ReadSingle(), LoadSeconds = r.ReadSingle(), InitialiseSeconds = r.ReadSingle(),
                DisplayFails = r.ReadBoolean(), NeverInitialises = r.ReadBoolean(),
            };
            var offline = r.ReadBoolean();
            var settings = new List<StoredValue>();
            for (var n = Count(r); n > 0; n--)
            {
                var key = r.ReadString();
                settings.Add(r.ReadByte() switch
                {
                    1 => new StoredValue(key, r.ReadInt32(), null, null),
                    2 => new StoredValue(key, null, r.ReadSingle(), null),
                    3 => new StoredValue(key, null, null, r.ReadString()),
                    var kind => throw new InvalidDataException($"its stored value {key} is of an unknown kind {kind}"),
                });
            }
            var start = new RunStart(gameVersion, seed, startedAt, language.Length > 0 ? language : null, systemLanguage, ads, offline, settings);
            var assets = new AssetHashes(ReadHashes(r), ReadHashes(r));
            var played = new List<string>();
            for (var n = Count(r); n > 0; n--)
                played.Add(r.ReadString());
            var index = r.ReadInt32();
            var startFrame = r.ReadInt64();
            var endFrame = r.ReadInt64();
            var outcome = new AttemptOutcome(r.ReadInt32(), r.ReadString(), r.ReadString(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), ReadVector(r));
            var traceEvery = r.ReadInt32();
            // The interval divides frame numbers, so it must be at least 1; RunRecorder writes 6.
            if (traceEvery < 1)
                throw new InvalidDataException("its trace is taken every 0 frames");
            var trace = new TracePoint[Count(r)];
            for (var i = 0; i < trace.Length; i++)
                trace[i] = new TracePoint(ReadVector(r), r.ReadInt32(), r.ReadSingle());
            var events = new ReplayEvent[Count(r)];
            for (var i = 0; i < events.Length; i++)
                events[i] = new ReplayEvent(r.ReadInt64(), (ReplayEventKind)r.ReadByte(), r.ReadInt32());
            var frames = r.ReadInt64();
            var tapeLength = Count(r, MostTapeBytes);
            var tape = r.ReadBytes(tapeLength);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing. The
            // tape is the last field, so no later read would notice the cut.
            if (tape.Length != tapeLength)
                throw new EndOfStreamException();
            return new ReplayFile(start, assets, played, new RecordedAttempt(index, startFrame, endFrame, outcome), traceEvery, trace, events,
                frames, tape);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            // Gives callers one exception type for these failures. The InvalidDataExceptions
            // thrown above, and those the inflater throws on corrupt data, are not IOExceptions
            // and pass with their own message.
            throw new InvalidDataException("it is cut short or damaged", e);
        }
    }

    /// <summary>The file's name: when, which level and how it ended, as in "20270103-081512-level_03-won.kreplay".</summary>
    public static string FileName(DateTime endedAt, AttemptOutcome outcome) =>
        string.Create(CultureInfo.InvariantCulture, $"{endedAt:yyyyMMdd-HHmmss}-{Safe(outcome.Name)}-{Safe(outcome.Result)}{Extension}");

    /// <summary>
    /// Keeps separators and other special characters out of the file name: "timed out" becomes
    /// "timed-out", "Boss/2" becomes "boss-2", and an empty name, as after a crash with no level
    /// loaded, becomes "none". Different texts can give the same result; ReplayStore then adds a
    /// number.
    /// </summary>
    private static string Safe(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
            b.Append(char.IsAsciiLetterOrDigit(c) || c == '_' ? char.ToLowerInvariant(c) : '-');
        return b.Length > 0 ? b.ToString() : "none";
    }

    // A count read from the file is checked before anything is allocated for it: no recording holds more than this.
    private const int MostItems = 1 << 20;
    /// <summary>
    /// 67,108,864 bytes, against 1,048,576 for the other counts; RunRecorder's trace stops at
    /// 120,000 points, well inside that.
    /// </summary>
    private const int MostTapeBytes = 64 << 20;

    /// <summary>
    /// Refuses a negative count as well as one above the limit, so the loops and array sizes that
    /// use it need no check of their own.
    /// </summary>
    private static int Count(BinaryReader r, int most = MostItems)
    {
        var n = r.ReadInt32();
        return n >= 0 && n <= most ? n : throw new InvalidDataException($"it holds a count of {n}");
    }

    private static void WriteHashes(BinaryWriter w, IReadOnlyList<FileHash> hashes)
    {
        w.Write(hashes.Count);
        foreach (var h in hashes)
        {
            w.Write(h.Name);
            // One byte is enough for the length: 32 for a SHA-256, or 0 for a file that could not
            // be read, which AssetHashes records as an empty hash.
            w.Write((byte)h.Hash.Length);
            w.Write(h.Hash);
        }
    }

    private static List<FileHash> ReadHashes(BinaryReader r)
    {
        var hashes = new List<FileHash>();
        for (var n = Count(r); n > 0; n--)
        {
            var name = r.ReadString();
            // The inner ReadByte runs first and gives the hash's length. If the stream ends inside
            // the hash, the array comes back short and the next field's read throws.
            hashes.Add(new FileHash(name, r.ReadBytes(r.ReadByte())));
        }
        return hashes;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
