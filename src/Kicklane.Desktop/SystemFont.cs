using System.Diagnostics;

namespace Kicklane.Desktop;

/// <summary>Finds a bold sans-serif font file with Cyrillic letters, the way each operating system offers one.</summary>
internal static class SystemFont
{
    private const int LookupTimeoutMilliseconds = 2000;

    /// <summary>A TrueType or OpenType file, or null when the system offers none.</summary>
    public static string? Find()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return FirstExisting(fonts, "segoeuib.ttf", "segoeui.ttf", "arialbd.ttf", "arial.ttf");
        }
        if (OperatingSystem.IsMacOS())
            return FirstExisting("/System/Library/Fonts/Supplemental", "Arial Bold.ttf", "Arial.ttf")
                   ?? FirstExisting("/Library/Fonts", "Arial Bold.ttf", "Arial.ttf");
        return AskFontconfig("DejaVu Sans:style=Bold:lang=ru");
    }

    private static string? FirstExisting(string folder, params string[] names)
    {
        foreach (var name in names)
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>fontconfig's best match for the pattern; it answers with the nearest font that has the language's letters.</summary>
    private static string? AskFontconfig(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            ArgumentList = { "-f", "%{file}", pattern },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(LookupTimeoutMilliseconds))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            var path = output.Result.Trim();
            return IsLoadable(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system.
            return null;
        }
    }

    /// <summary>raylib reads .ttf and .otf files only.</summary>
    private static bool IsLoadable(string path) =>
        path.Length > 0 && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
