namespace Kicklane.Platform.UI;

/// <summary>
/// How wide the interface font's letters are, without the font: the advances of DejaVu Sans Bold (the font the
/// desktop finds on Linux, and the widest of those it takes elsewhere) in 1/2048 of the font size. Line breaks,
/// alignment and the pen's steps are worked out from these both when the window draws and when a test measures, so
/// what a test finds to fit is what is drawn.
/// </summary>
public static class TextMetrics
{
    private const float UnitsPerEm = 2048f;

    // U+0020 to U+007E.
    private static readonly short[] Ascii =
    [
        713, 934, 1067, 1716, 1425, 2052, 1786, 627, 936, 936, 1071, 1716, 778, 850, 778, 748, 1425, 1425, 1425, 1425, 1425, 1425, 1425,
        1425, 1425, 1425, 819, 819, 1716, 1716, 1716, 1188, 2048, 1585, 1561, 1503, 1700, 1399, 1399, 1681, 1714, 762, 762, 1587, 1305,
        2038, 1714, 1741, 1501, 1741, 1577, 1475, 1397, 1663, 1585, 2259, 1579, 1483, 1485, 936, 748, 936, 1716, 1024, 1024, 1382, 1466,
        1214, 1466, 1389, 891, 1466, 1458, 702, 702, 1362, 702, 2134, 1458, 1407, 1466, 1466, 1010, 1219, 979, 1458, 1335, 1892, 1321,
        1335, 1192, 1458, 748, 1458, 1716,
    ];

    // U+00A0 to U+00FF.
    private static readonly short[] Latin1 =
    [
        713, 934, 1425, 1425, 1303, 1425, 748, 1024, 1024, 2048, 1155, 1323, 1716, 850, 2048, 1024, 1024, 1716, 897, 897, 1024, 1507, 1303,
        778, 1024, 897, 1155, 1323, 2120, 2120, 2120, 1188, 1585, 1585, 1585, 1585, 1585, 1585, 2222, 1503, 1399, 1399, 1399, 1399, 762,
        762, 762, 762, 1716, 1714, 1741, 1741, 1741, 1741, 1741, 1716, 1741, 1663, 1663, 1663, 1663, 1483, 1511, 1473, 1382, 1382, 1382,
        1382, 1382, 1382, 2146, 1214, 1389, 1389, 1389, 1389, 702, 702, 702, 702, 1407, 1458, 1407, 1407, 1407, 1407, 1407, 1716, 1407,
        1458, 1458, 1458, 1458, 1335, 1466, 1335,
    ];

    // U+0400 to U+045F: the Russian alphabet and its neighbours.
    private static readonly short[] Cyrillic =
    [
        1399, 1399, 1799, 1305, 1503, 1475, 762, 762, 762, 2364, 2314, 1799, 1674, 1714, 1579, 1714, 1585, 1561, 1561, 1305, 1824, 1399,
        2507, 1455, 1714, 1714, 1674, 1701, 2038, 1714, 1741, 1714, 1501, 1503, 1397, 1579, 2031, 1579, 1900, 1655, 2530, 2715, 1924,
        2122, 1561, 1503, 2404, 1577, 1382, 1430, 1296, 1070, 1654, 1389, 2038, 1190, 1435, 1435, 1390, 1500, 1674, 1415, 1407, 1415,
        1466, 1214, 1187, 1335, 2032, 1321, 1518, 1406, 2175, 2264, 1539, 1852, 1295, 1214, 1991, 1315, 1389, 1389, 1462, 1070, 1214,
        1219, 702, 702, 702, 2030, 1958, 1504, 1390, 1435, 1335, 1415,
    ];

    /// <summary>Any other letter counts as wide as the widest one, so a measure never comes out short.</summary>
    private const short Widest = 2715;

    /// <summary>The pen's step after the letter, as a fraction of the font size.</summary>
    public static float Advance(char c) => Units(c) / UnitsPerEm;

    private static short Units(char c) => c switch
    {
        >= '\u0020' and <= '\u007E' => Ascii[c - 0x20],
        >= '\u00A0' and <= '\u00FF' => Latin1[c - 0xA0],
        >= '\u0400' and <= '\u045F' => Cyrillic[c - 0x400],
        '\u2013' => 1024,
        '\u2014' or '\u2026' => 2048,
        '\u2018' or '\u2019' => 778,
        '\u201C' or '\u201D' or '\u201E' => 1346,
        '\u2022' => 1309,
        '\u2116' => 2464,
        '\u20BD' => 1425,
        >= '\u2190' and <= '\u2193' => 1716,
        '\u2605' or '\u2606' or '\u2665' => 1836,
        '\u2713' or '\u2715' => 1716,
        _ => Widest,
    };
}

/// <summary>
/// Where a text's lines break and where its letters sit in its rectangle, in canvas units, by <see cref="TextMetrics"/>;
/// worked out again only when the text, its size or its width change.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    private string? _content;
    private float _fontSize;
    private float _width;
    private bool _wrap;
    private float _lineSpacing;

    public List<Line> Lines { get; } = new();

    /// <summary>A word wider than the rectangle had to be broken inside it.</summary>
    public bool BrokeAWord { get; private set; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float BlockHeight => _fontSize + (Lines.Count - 1) * _fontSize * _lineSpacing;

    public void Update(Text text)
    {
        var width = text.Rect.Width;
        _lineSpacing = text.LineSpacing;
        if (ReferenceEquals(_content, text.Content) && _fontSize == text.FontSize && _width == width && _wrap == text.WordWrap)
            return;
        _content = text.Content;
        _fontSize = text.FontSize;
        _width = width;
        _wrap = text.WordWrap;
        Lines.Clear();
        BrokeAWord = false;

        var content = text.Content;
        var size = text.FontSize;
        var space = TextMetrics.Advance(' ') * size;
        var start = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < content.Length; i++)
        {
            var c = content[i];
            if (c == '\n')
            {
                Lines.Add(new Line(start, i - start, lineWidth));
                start = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = TextMetrics.Advance(c) * size;
            if (_wrap && c != ' ' && lineWidth + advance > width && i > start)
            {
                if (lastSpace >= start)
                {
                    // Break at the last space; the word so far moves to the next line.
                    Lines.Add(new Line(start, lastSpace - start, widthAtSpace));
                    lineWidth -= widthAtSpace + space;
                    start = lastSpace + 1;
                }
                else
                {
                    // One word wider than the line breaks where it must.
                    Lines.Add(new Line(start, i - start, lineWidth));
                    start = i;
                    lineWidth = 0f;
                    BrokeAWord = true;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
            }
            lineWidth += advance;
        }
        Lines.Add(new Line(start, content.Length - start, lineWidth));
    }

    /// <summary>The top of the first line in the text's rectangle, by the alignment's row.</summary>
    public float Top(Text text)
    {
        var rect = text.Rect;
        return ((int)text.Alignment / 3) switch
        {
            0 => rect.Max.Y,
            1 => rect.Center.Y + BlockHeight * 0.5f,
            _ => rect.Min.Y + BlockHeight,
        };
    }

    /// <summary>Where a line of that width starts in the text's rectangle, by the alignment's column.</summary>
    public static float LineStart(Text text, float lineWidth)
    {
        var rect = text.Rect;
        return ((int)text.Alignment % 3) switch
        {
            0 => rect.Min.X,
            1 => rect.Center.X - lineWidth * 0.5f,
            _ => rect.Max.X - lineWidth,
        };
    }

    /// <summary>The box the letters fill, in the text's own units: as wide as its widest line, as high as its lines.</summary>
    public CanvasRect Ink(Text text)
    {
        var top = Top(text);
        var minX = float.PositiveInfinity;
        var maxX = float.NegativeInfinity;
        foreach (var line in Lines)
        {
            var x = LineStart(text, line.Width);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + line.Width);
        }
        return new CanvasRect(new System.Numerics.Vector2(minX, top - BlockHeight), new System.Numerics.Vector2(maxX, top));
    }
}
