using System.Reflection;
using DuckDB.NET.Data;

namespace Kicklane.Report;

/// <summary>
/// The exported events in an embedded DuckDB database: loaded through the SQL files under sql/ (each line parsed once
/// by DuckDB's JSON reader, the bad ones kept with their reason, each event once per player and id), then read by one
/// query a table. File
/// paths reach the SQL only as parameters; the database file lives in a folder of its own and goes with the store.
/// </summary>
public sealed class EventStore : IDisposable
{

    private readonly string _folder;
    private readonly DuckDBConnection _connection;

    private EventStore(string folder, DuckDBConnection connection)
    {
        _folder = folder;
        _connection = connection;
    }

    /// <summary>Loads the files (one at least) into a new database; <paramref name="memoryLimitMb"/> is where DuckDB starts to spill to disk.</summary>
    public static EventStore Load(IReadOnlyList<string> files, int memoryLimitMb = 1536)
    {
        if (files.Count == 0)
            throw new ArgumentException("There is no file to load");
        var folder = Directory.CreateTempSubdirectory("kicklane-report-").FullName;
        var connection = new DuckDBConnection($"DataSource={Path.Combine(folder, "events.duckdb")}");
        var store = new EventStore(folder, connection);
        try
        {
            connection.Open();
            store.Execute($"SET memory_limit = '{memoryLimitMb}MB'");
            // Order of rows is set by the queries themselves; keeping the files' order would only cost memory.
            store.Execute("SET preserve_insertion_order = false");
            store.Execute(Sql("load_0_kinds"));
            store.Step("load_1_files", files);
            store.Step("load_2_staged", files);
            // Only the few files with lines the JSON reader could not take are read again, line by line, to say why.
            store.Execute("CREATE TABLE unreadable (file VARCHAR, reason VARCHAR, excerpt VARCHAR)");
            var unreadable = store.QueryText(
                "SELECT DISTINCT file FROM staged JOIN files USING (file_id) WHERE reason = 'unreadable' ORDER BY file").Texts("file");
            if (unreadable.Length > 0)
                store.Step("load_3_unreadable", unreadable);
            foreach (var step in new[] { "load_4_events", "load_5_rejected", "load_6_views" })
                store.Step(step, []);
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>The text of sql/NAME.sql.</summary>
    /// <summary>How long each step of the load took, in order.</summary>
    public List<(string Step, TimeSpan Took)> LoadTimes { get; } = new();

    public static string Sql(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"sql/{name}.sql")
                           ?? throw new ArgumentException($"There is no query sql/{name}.sql");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Runs sql/NAME.sql and gives its rows.</summary>
    public ResultTable Query(string name) => QueryText(Sql(name));

    public ResultTable QueryText(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var columns = Enumerable.Range(0, reader.FieldCount).Select(reader.GetName).ToArray();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return new ResultTable(columns, rows);
    }

    /// <summary>Writes every event as Parquet under <paramref name="folder"/>, one folder per day (day=YYYY-MM-DD).</summary>
    public void WriteParquet(string folder)
    {
        Directory.CreateDirectory(folder);
        // COPY takes no parameter for its target: the path goes in as a quoted literal.
        Execute($"COPY (SELECT *, CAST(time AS DATE) AS day FROM events) TO {Literal(Path.GetFullPath(folder))} " +
                "(FORMAT parquet, PARTITION_BY (day), OVERWRITE_OR_IGNORE true)");
    }

    /// <summary>A text as an SQL string literal: quotes doubled, nothing else can end it.</summary>
    public static string Literal(string text) => "'" + text.Replace("'", "''") + "'";

    public void Dispose()
    {
        _connection.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is no reason to fail the report.
        }
    }

    private void Step(string name, IReadOnlyList<string> files)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Execute(Sql(name), files.ToList());
        LoadTimes.Add((name, clock.Elapsed));
    }

    private void Execute(string sql, List<string>? files = null)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        if (sql.Contains("$files", StringComparison.Ordinal))
            command.Parameters.Add(new DuckDBParameter("files", files ?? []));
        command.ExecuteNonQuery();
    }
}
