namespace Kicklane.Report;

/// <summary>The exported JSON Lines files under the folders the report is given: data folders or folders of collected exports.</summary>
public static class ExportFiles
{
    /// <summary>Every .jsonl file under each folder (or each file given itself), in name order, each once.</summary>
    public static IReadOnlyList<string> Find(IEnumerable<string> paths, TextWriter messages)
    {
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (File.Exists(path))
                files.Add(Path.GetFullPath(path));
            else if (Directory.Exists(path))
                files.UnionWith(Directory.EnumerateFiles(path, "*.jsonl", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                    .Select(Path.GetFullPath));
            else
                messages.WriteLine($"{path}: no such folder or file; it is left out");
        }
        return files.ToList();
    }
}
