using System.Buffers;
using Kicklane.Platform.Storage;

namespace Kicklane.Platform.Analytics;

/// <summary>
/// One SDK's events on their way out: stored in the outbox when reported, appended in id order to their JSON Lines
/// file under analytics/ in the data folder when sent, then marked sent. Each write is recorded in the database before
/// it is made, so that after a kill the next start tells from the file's length alone whether it was made whole: then
/// its events are marked sent, else the part of it is cut off and they go out again. A stored event that is no JSON
/// object is set aside, never written.
/// </summary>
internal sealed class EventStream : IDisposable
{
    public const string FolderName = "analytics";

    /// <summary>The event that reports events lost; an error report.</summary>
    public const string LostEventName = "analytics_events_lost";

    // Enough for any burst of play; a longer backlog goes out over a few sends.
    private const int BatchSize = 500;

    private readonly string _name;
    private readonly EngineLog _log;
    private readonly AnalyticsOutbox _outbox;
    private readonly JsonLinesFile? _file;
    private readonly Func<int, string> _lostReport;

    // Kept from send to send: a send every few seconds of play then makes no new buffer.
    private readonly ArrayBufferWriter<byte> _lines = new(64 * 1024);

    /// <param name="lostReport">the body of the error report that says how many events were lost, given the count.</param>
    public EventStream(Runtime runtime, string stream, string fileName, Func<int, string> lostReport)
    {
        _name = stream;
        _log = runtime.Log;
        _lostReport = lostReport;
        _outbox = new AnalyticsOutbox(runtime.Database, stream, runtime.Log);
        if (runtime.DataDirectory is { } folder)
            _file = new JsonLinesFile(System.IO.Path.Combine(folder, FolderName, fileName), runtime.Log);
        FinishRecordedWrite();
    }

    public bool HasPending => _file is not null && (_outbox.PendingCount > 0 || _outbox.Lost > 0);

    /// <summary>Level, stage, step and error events: the last to be dropped when too many wait.</summary>
    public static bool IsEssential(string name, bool error) =>
        error || name.StartsWith("level_", StringComparison.Ordinal) || name.StartsWith("stage_", StringComparison.Ordinal) ||
        name is "tutorial" or "technical" or "errors";

    public long NextSession() => _outbox.NextSession();

    /// <summary>Stores an event. Without a data folder it has nowhere to go and is dropped.</summary>
    public void Add(string body, bool essential)
    {
        if (_file is not null)
            _outbox.Add(body, essential);
    }

    /// <summary>Writes out every waiting event that is stored, storing first what waited in memory.</summary>
    public void Send()
    {
        if (_file is null || !_outbox.IsDurable)
            return;
        var allStored = _outbox.StoreWaiting();
        if (allStored)
            ReportLost();
        if (!FinishRecordedWrite())
            return;
        WriteStored(_file);
        // The rows sent are gone, which may have made room for what still waits.
        if (!allStored && _outbox.StoreWaiting())
        {
            ReportLost();
            WriteStored(_file);
        }
    }

    /// <summary>Writes the stored events out in batches, in id order; a row that is no JSON object is set aside.</summary>
    private void WriteStored(JsonLinesFile file)
    {
        var lines = _lines;
        while (_outbox.PendingCount > 0)
        {
            var batch = _outbox.Pending(BatchSize);
            if (batch.Count == 0)
                return;
            lines.ResetWrittenCount();
            long lastId = 0;
            var whole = true;
            foreach (var (id, body) in batch)
            {
                if (EventLine.Problem(body) is { } problem)
                {
                    // One that cannot be set aside yet ends the batch: marking the lines before it sent must not remove it.
                    if (_outbox.Reject(id, body, problem))
                        continue;
                    whole = false;
                    break;
                }
                EventLine.AppendLine(lines, id, body);
                lastId = id;
            }
            if (lines.WrittenCount > 0 && !Write(file, lines.WrittenSpan, lastId))
                return;
            if (!whole || batch.Count < BatchSize)
                return;
        }
    }

    /// <summary>Says how many events this run could not keep.</summary>
    public void Dispose()
    {
        var lost = _outbox.Lost + _outbox.WaitingInMemory;
        if (lost > 0 && _file is not null)
            _log.Error($"{lost} {_name} analytics events could not be stored and are lost");
    }

    private bool Write(JsonLinesFile file, ReadOnlySpan<byte> lines, long lastId)
    {
        using var stream = file.OpenForAppend(lines.Length);
        if (stream is null)
            return false;
        var from = stream.Position;
        if (!_outbox.BeginWrite(from, from + lines.Length, lastId))
            return false;
        if (!file.Write(stream, lines))
        {
            _outbox.CancelWrite();
            return false;
        }
        _outbox.MarkSent(lastId);
        return _outbox.PendingWrite is null;
    }

    /// <summary>
    /// A write recorded and not marked done (a kill between the two, or a mark that failed): the file ends exactly where
    /// the write would have ended it only when it was made whole. False while that cannot be settled.
    /// </summary>
    private bool FinishRecordedWrite()
    {
        if (_outbox.PendingWrite is not { } write || _file is null)
            return true;
        var length = _file.Length();
        if (length is null)
            return false;
        if (length == write.To)
        {
            _outbox.MarkSent(write.LastId);
        }
        else
        {
            if (!_file.CutBack(write.From))
                return false;
            _outbox.CancelWrite();
        }
        return _outbox.PendingWrite is null;
    }

    private void ReportLost()
    {
        var lost = _outbox.TakeLost();
        if (lost == 0)
            return;
        _log.Warning($"{lost} {_name} analytics events could not be kept; an error report \"{LostEventName}\" says so");
        _outbox.AddReport(_lostReport(lost));
    }
}
