/*
 * Holds a query's rows as untyped values and converts them on demand: to numbers for plots and
 * totals, to text for labels and Markdown. Columns are looked up by name on each call, and
 * conversions use the invariant culture, so output is the same on every machine.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kicklane.Report;

/// <summary>The rows one query gave, its columns named as the query names them.</summary>
public sealed record ResultTable(IReadOnlyList<string> Columns, IReadOnlyList<object?[]> Rows)
{
    /// <summary>
    /// Matches case exactly and throws on an unknown name, so a column renamed in a query fails at
    /// once.
    /// </summary>
    public int Column(string name)
    {
        for (var i = 0; i < Columns.Count; i++)
        {
            if (Columns[i] == name)
                return i;
        }
        throw new ArgumentException($"The table has no column {name}; it has {string.Join(", ", Columns)}");
    }

    /// <summary>
    /// A null becomes NaN rather than being dropped, so index i stays row i across columns.
    /// </summary>
    public double[] Numbers(string column)
    {
        var c = Column(column);
        return Rows.Select(r => r[c] is null ? double.NaN : ToDouble(r[c]!)).ToArray();
    }

    public string[] Texts(string column)
    {
        var c = Column(column);
        return Rows.Select(r => Cell(r[c])).ToArray();
    }

    /// <summary>
    /// Null counts as 0. BigInteger needs its own case because Convert cannot take it; a value
    /// beyond long throws.
    /// </summary>
    public long Long(int row, string column) => Rows[row][Column(column)] switch
    {
        null => 0,
        BigInteger big => (long)big,
        var value => Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    // DuckDB sums whole numbers as 128-bit integers.
    public static double ToDouble(object value) =>
        value is BigInteger big ? (double)big : Convert.ToDouble(value, CultureInfo.InvariantCulture);

    /// <summary>The table in Markdown; a cell's pipes and line breaks cannot break its row.</summary>
    public string ToMarkdown()
    {
        if (Rows.Count == 0)
            return "(none)\n";
        var text = new StringBuilder();
        text.Append("| ").AppendJoin(" | ", Columns.Select(Escape)).Append(" |\n");
        text.Append('|').AppendJoin("|", Columns.Select(_ => "---")).Append("|\n");
        foreach (var row in Rows)
            text.Append("| ").AppendJoin(" | ", row.Select(v => Escape(Cell(v)))).Append(" |\n");
        return text.ToString();
    }

    /// <summary>
    /// Fractions keep at most three decimals: 0.12345 gives "0.123" and 2.0 gives "2".
    /// </summary>
    public static string Cell(object? value) => value switch
    {
        null => "",
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        decimal m => m.ToString("0.###", CultureInfo.InvariantCulture),
        DateTime t => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Backslashes are doubled first; done later, that would also double the one put before a pipe.
    /// </summary>
    private static string Escape(string text) =>
        text.Replace("\\", "\\\\").Replace("|", "\\|").Replace("\r", " ").Replace("\n", " ").Replace("`", "'");
}
