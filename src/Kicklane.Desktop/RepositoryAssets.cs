namespace Kicklane.Desktop;

/// <summary>
/// The assets folder of the repository a program was built in: a window run from the repository plays (and watches)
/// the files the designer edits, not the copy the build put beside the program. A program copied elsewhere (a package,
/// a run's copy of the program folder) plays its own copy.
/// </summary>
public static class RepositoryAssets
{
    public const string SolutionFile = "Kicklane.slnx";

    /// <summary>
    /// The assets/ of the nearest folder above <paramref name="programFolder"/> that holds the solution and assets/, when
    /// the program lies in a build output there (a bin folder of one of its projects); else null.
    /// </summary>
    public static string? Find(string programFolder)
    {
        var program = Path.GetFullPath(programFolder);
        for (var folder = new DirectoryInfo(program); folder is not null; folder = folder.Parent)
        {
            var assets = Path.Combine(folder.FullName, "assets");
            if (!File.Exists(Path.Combine(folder.FullName, SolutionFile)) || !Directory.Exists(assets))
                continue;
            var steps = Path.GetRelativePath(folder.FullName, program).Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
            return Array.IndexOf(steps, "bin") > 0 ? assets : null;
        }
        return null;
    }
}
