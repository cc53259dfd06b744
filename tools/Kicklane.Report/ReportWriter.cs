/*
 * Builds the report from top to bottom in one string: each section runs a named query on the
 * store, draws its pictures from the rows and appends the same rows as a table. Pictures go
 * straight into the output folder, and the text links them by bare file name, so the folder can be
 * moved as a whole. The text itself is saved last. Section order in the report is simply the order
 * of the statements.
 */
using System.Text;

namespace Kicklane.Report;

/// <summary>report.md and its pictures in the output folder, from the tables of the loaded events.</summary>
public static class ReportWriter
{
    /// <summary>
    /// The command line also uses this name to print where the report went.
    /// </summary>
    public const string FileName = "report.md";

    // Levels past this many get tables but no histogram picture of their own.
    private const int MaxLossPictures = 40;

    /// <summary>Writes the report; gives the overview row (files, lines, events, bad lines, players).</summary>
    public static ResultTable Write(EventStore store, string folder)
    {
        Directory.CreateDirectory(folder);
        var md = new StringBuilder();
        // Queried once for two uses: the first table here, and the totals the caller prints from
        // row 0.
        var overview = store.Query("overview");
        md.Append("# Kicklane: what the players did\n\n");
        md.Append("Each table is one query over the events, kept in `tools/Kicklane.Report/sql/` under the name given beside it. ");
        md.Append("An event counts once per player and id; lines that are no event of the catalogue are counted at the end.\n\n");
        Table(md, "Overview", "overview", overview);

        // One result feeds both pictures and the table, so they cannot disagree.
        var byNumber = store.Query("funnel_by_number");
        Plots.Funnel(byNumber, "level", "Level funnel by level number", Path.Combine(folder, "funnel.png"));
        Plots.PlayersCurve(byNumber, Path.Combine(folder, "players.png"));
        md.Append("## Level funnel by level number\n\n");
        md.Append("Win rate: wins per start. Players won: the share of the players who started the level that won it.\n\n");
        md.Append("![Level funnel](funnel.png)\n\n![Players through the levels](players.png)\n\n");
        Table(md, null, "funnel_by_number", byNumber);

        var byName = store.Query("funnel_by_name");
        Plots.Funnel(byName, "name", "Level funnel by level name", Path.Combine(folder, "funnel_by_name.png"));
        md.Append("## Level funnel by level name\n\nEvery pass through the level list together.\n\n![Level funnel by name](funnel_by_name.png)\n\n");
        Table(md, null, "funnel_by_name", byName);

        var losses = store.Query("loss_progress");
        md.Append("## Where players lose\n\nThe progress along the lane (0 to 100) of each lost finish.\n\n");
        Table(md, null, "loss_progress", losses);
        // Rows are taken in the order the query gives them: with 45 levels, rows 0 to 39 get a
        // picture and the last five appear in the table alone.
        for (var row = 0; row < losses.Rows.Count && row < MaxLossPictures; row++)
        {
            // The level goes into both the file name and the link, so level 12 gives
            // loss_progress_12.png; the name must be unique per row or a later picture replaces an
            // earlier one.
            var name = $"loss_progress_{losses.Long(row, "level")}.png";
            Plots.LossProgress(losses, row, Path.Combine(folder, name));
            md.Append($"![Level {losses.Long(row, "level")}]({name}) ");
        }
        md.Append("\n\n");

        var times = store.Query("time_to_win");
        Plots.TimeToWin(times, Path.Combine(folder, "time_to_win.png"));
        md.Append("## Time to win\n\n![Time to win](time_to_win.png)\n\n");
        Table(md, null, "time_to_win", times);

        Table(md, "Continues", "continues", store.Query("continues"),
            "Every defeat offers a continue: offered is the continues taken plus the losses.");

        var adverts = store.Query("adverts");
        md.Append("## Adverts\n\n");
        // With no adverts, the plot and its link are skipped together, so the report has no link
        // to a picture that was not drawn; the table below then reads "(none)".
        if (adverts.Rows.Count > 0)
        {
            Plots.Adverts(adverts, Path.Combine(folder, "adverts.png"));
            md.Append("![Adverts](adverts.png)\n\n");
        }
        Table(md, null, "adverts", adverts);

        Table(md, "Sessions", "sessions", store.Query("sessions"),
            "A session's length is the wall-clock time from its first event to its last.");

        var groups = store.Query("ab_groups");
        var rates = store.Query("ab_win_rate");
        md.Append("## A/B groups\n\n");
        Table(md, null, "ab_groups", groups);
        // The same guard as for adverts, on the rates alone: the groups table is printed either
        // way.
        if (rates.Rows.Count > 0)
        {
            Plots.AbWinRate(rates, Path.Combine(folder, "ab_win_rate.png"));
            md.Append("![Win rate by A/B group](ab_win_rate.png)\n\n");
        }
        Table(md, null, "ab_win_rate", rates);

        Table(md, "Bad lines", "bad_lines", store.Query("bad_lines"),
            "Lines that are no event of the catalogue, and later copies of an event already counted; none of them is in the tables above.");

        // Written after every query and plot has succeeded, so a failure on the way leaves any
        // earlier report.md in place, though some pictures may already be replaced.
        File.WriteAllText(Path.Combine(folder, FileName), md.ToString());
        return overview;
    }

    /// <summary>
    /// Appends heading, note, table and query name in that order. A null heading is for sections
    /// that have written their own, with pictures between it and the table. Heading and note go in
    /// as Markdown, unescaped.
    /// </summary>
    private static void Table(StringBuilder md, string? heading, string query, ResultTable table, string? note = null)
    {
        if (heading is not null)
            md.Append($"## {heading}\n\n");
        if (note is not null)
            md.Append(note).Append("\n\n");
        // The table text ends in a line break, so the one added here makes a blank line, which
        // closes the Markdown table before the query's name.
        md.Append(table.ToMarkdown()).Append($"\n<sub>sql/{query}.sql</sub>\n\n");
    }
}
