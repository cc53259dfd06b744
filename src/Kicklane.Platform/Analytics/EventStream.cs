namespace Kicklane.Platform;

/// <summary>
/// One SDK's events on their way out: stored in the outbox when reported, appended in id order to their JSON Lines
/// file under analytics/ in the data folder when sent, then marked sent. An earlier run's events go out with the first
/// send; those it had written but not marked are not written twice.
/// </summary>
internal sealed class EventStream
{
    public const string FolderName = "analytics";

    // Enough for any burst of play; a longer backlog goes out over a few sends.
    private const int BatchSize = 500;

    private readonly AnalyticsOutbox _outbox;
    private readonly JsonLinesFile? _file;

    public EventStream(Runtime runtime, string stream, string fileName)
    {
        _outbox = new AnalyticsOutbox(runtime.Database, stream, runtime.Log);
        if (runtime.DataDirectory is { } folder)
            _file = new JsonLinesFile(System.IO.Path.Combine(folder, FolderName, fileName), runtime.Log);
        _outbox.SkipExported(_file?.Recover() ?? 0);
        EventLine.WarmUpInBackground();
    }

    public bool HasPending => _outbox.PendingCount > 0;

    public long NextSession() => _outbox.NextSession();

    public long Add(string body) => _outbox.Add(body);

    /// <summary>Writes out every waiting event. Without a data folder they have nowhere to go and are dropped.</summary>
    public void Send()
    {
        while (_outbox.PendingCount > 0)
        {
            var batch = _outbox.Pending(BatchSize);
            if (batch.Count == 0)
                return;
            var lines = new List<string>(batch.Count);
            foreach (var (id, body) in batch)
                lines.Add(EventLine.WithId(id, body));
            if (_file is not null && !_file.Append(lines))
                return;
            _outbox.MarkSent(batch[^1].Id, batch.Count);
            if (batch.Count < BatchSize)
                return;
        }
    }
}
