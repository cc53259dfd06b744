using System.Buffers;
using System.Globalization;
using System.Text;

namespace Kicklane.Platform;

/// <summary>
/// Text as the log writes it: control characters (a line break, a carriage return, an escape sequence, NUL) and the
/// Unicode line separators become visible escapes such as \n or \u001B, so that text from a file or the command line
/// can neither start a line of its own nor colour or hide the ones around it.
/// </summary>
public static class LogText
{
    private static readonly SearchValues<char> Controls = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Append(0x2028).Append(0x2029).Select(c => (char)c)));

    /// <summary>The text itself when it holds no control character (no copy is made), else its escaped copy.</summary>
    public static string Escape(string text)
    {
        var first = text.AsSpan().IndexOfAny(Controls);
        if (first < 0)
            return text;
        var escaped = new StringBuilder(text.Length + 16);
        escaped.Append(text, 0, first);
        foreach (var c in text.AsSpan(first))
        {
            if (!Controls.Contains(c))
            {
                escaped.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': escaped.Append("\\n"); break;
                case '\r': escaped.Append("\\r"); break;
                case '\t': escaped.Append("\\t"); break;
                case '\0': escaped.Append("\\0"); break;
                default: escaped.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        return escaped.ToString();
    }
}
