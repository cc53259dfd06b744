using System.Numerics;

namespace Kicklane.Platform.UI;

/// <summary>A corner of a drawn triangle: where it lies in canvas units, and where in the sprite (0,0 top-left, 1,1 bottom-right).</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 UV);

/// <summary>Turns an image into triangles in canvas units: aspect kept, nine slices, and the part its fill shows.</summary>
public static class ImageGeometry
{
    /// <summary>Adds the image's triangles, three vertices each, to the list.</summary>
    public static void Build(Image image, List<UIVertex> triangles)
    {
        var rect = image.Rect;
        var sprite = image.Sprite;
        if (sprite is not null && image.PreserveAspect)
            rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var method = image.FillMethod;
        var amount = method == FillMethod.None ? 1f : image.FillAmount;
        if (amount <= 0f)
            return;

        var matrix = image.LocalToCanvas;
        if (method == FillMethod.Radial360)
        {
            AddRadial(rect, amount, image.FillOrigin, image.FillClockwise, matrix, triangles);
            return;
        }

        var clip = FillClip(rect, method, image.FillOrigin, amount);
        if (sprite is not null && !sprite.Border.IsZero)
            AddSliced(rect, sprite, image.BorderScale, clip, matrix, triangles);
        else
            AddQuad(rect, new CanvasRect(Vector2.Zero, Vector2.One), clip, matrix, triangles);
    }

    /// <summary>The largest rectangle of that width-to-height ratio centred inside the rectangle.</summary>
    public static CanvasRect FitAspect(CanvasRect rect, float aspect)
    {
        if (!(aspect > 0f) || rect.Height <= 0f)
            return rect;
        var size = rect.Width / rect.Height > aspect ? new Vector2(rect.Height * aspect, rect.Height) : new Vector2(rect.Width, rect.Width / aspect);
        return CanvasRect.FromCenter(rect.Center, size);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows.</summary>
    public static CanvasRect FillClip(CanvasRect rect, FillMethod method, FillOrigin origin, float amount)
    {
        switch (method)
        {
            case FillMethod.Horizontal when origin == FillOrigin.Right:
                return rect with { Min = rect.Min with { X = rect.Max.X - rect.Width * amount } };
            case FillMethod.Horizontal:
                return rect with { Max = rect.Max with { X = rect.Min.X + rect.Width * amount } };
            case FillMethod.Vertical when origin == FillOrigin.Top:
                return rect with { Min = rect.Min with { Y = rect.Max.Y - rect.Height * amount } };
            case FillMethod.Vertical:
                return rect with { Max = rect.Max with { Y = rect.Min.Y + rect.Height * amount } };
            default:
                return rect;
        }
    }

    /// <summary>
    /// The outline of a radial fill of the unit square around its centre, from the origin's edge in the sweep's
    /// direction: the start point, the corners passed, the end point. Returns how many points were written (up to 6).
    /// </summary>
    public static int RadialOutline(float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var sweep = Math.Clamp(amount, 0f, 1f) * 360f;
        var direction = clockwise ? -1f : 1f;
        var count = 0;
        points[count++] = OnSquare(start);
        // Corners sit at 45°, 135°, 225° and 315°; the first one met is the one just past the start.
        var firstCorner = clockwise ? Mod(start - 45f, 90f) : Mod(45f - start, 90f);
        if (firstCorner == 0f)
            firstCorner = 90f;
        for (var passed = firstCorner; passed < sweep; passed += 90f)
            points[count++] = OnSquare(start + direction * passed);
        points[count++] = OnSquare(start + direction * sweep);
        return count;
    }

    private static void AddRadial(CanvasRect rect, float amount, FillOrigin origin, bool clockwise, Matrix3x2 matrix, List<UIVertex> triangles)
    {
        Span<Vector2> outline = stackalloc Vector2[6];
        var count = RadialOutline(amount, origin, clockwise, outline);
        var center = Vertex(rect, new Vector2(0.5f), matrix);
        for (var i = 0; i + 1 < count; i++)
        {
            triangles.Add(center);
            triangles.Add(Vertex(rect, outline[i], matrix));
            triangles.Add(Vertex(rect, outline[i + 1], matrix));
        }
    }

    private static void AddSliced(CanvasRect rect, Sprite sprite, float borderScale, CanvasRect clip, Matrix3x2 matrix, List<UIVertex> triangles)
    {
        var border = sprite.Border;
        var scale = float.IsFinite(borderScale) && borderScale > 0f ? borderScale : 1f;
        var left = border.Left * scale;
        var right = border.Right * scale;
        var bottom = border.Bottom * scale;
        var top = border.Top * scale;
        // Borders wider than the rectangle shrink together so the corners still meet.
        var fitX = left + right > rect.Width ? rect.Width / (left + right) : 1f;
        var fitY = bottom + top > rect.Height ? rect.Height / (bottom + top) : 1f;
        Span<float> xs = [rect.Min.X, rect.Min.X + left * fitX, rect.Max.X - right * fitX, rect.Max.X];
        Span<float> ys = [rect.Min.Y, rect.Min.Y + bottom * fitY, rect.Max.Y - top * fitY, rect.Max.Y];
        Span<float> us = [0f, border.Left / sprite.Width, 1f - border.Right / sprite.Width, 1f];
        // Texture rows run from the top, canvas units from the bottom.
        Span<float> vs = [0f, border.Bottom / sprite.Height, 1f - border.Top / sprite.Height, 1f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var cell = new CanvasRect(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]));
                var uv = new CanvasRect(new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]));
                AddQuad(cell, uv, clip, matrix, triangles);
            }
        }
    }

    /// <summary>A quad with its sprite area given bottom-up, cut to the clip rectangle.</summary>
    private static void AddQuad(CanvasRect cell, CanvasRect uv, CanvasRect clip, Matrix3x2 matrix, List<UIVertex> triangles)
    {
        var min = Vector2.Max(cell.Min, clip.Min);
        var max = Vector2.Min(cell.Max, clip.Max);
        if (max.X <= min.X || max.Y <= min.Y)
            return;
        var uvMin = Lerp(uv, (min - cell.Min) / cell.Size);
        var uvMax = Lerp(uv, (max - cell.Min) / cell.Size);
        var bl = Corner(min, uvMin, matrix);
        var br = Corner(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), matrix);
        var tr = Corner(max, uvMax, matrix);
        var tl = Corner(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), matrix);
        triangles.Add(bl);
        triangles.Add(br);
        triangles.Add(tr);
        triangles.Add(bl);
        triangles.Add(tr);
        triangles.Add(tl);

        static Vector2 Lerp(CanvasRect r, Vector2 t) => r.Min + r.Size * t;
    }

    /// <summary>A vertex at a point of the rectangle given as fractions bottom-up.</summary>
    private static UIVertex Vertex(CanvasRect rect, Vector2 fraction, Matrix3x2 matrix) =>
        Corner(rect.PointAt(fraction), fraction, matrix);

    private static UIVertex Corner(Vector2 local, Vector2 bottomUpUV, Matrix3x2 matrix) =>
        new(Vector2.Transform(local, matrix), new Vector2(bottomUpUV.X, 1f - bottomUpUV.Y));

    /// <summary>Where the ray from the unit square's centre at the angle (degrees, counter-clockwise from +x) leaves the square.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f) + d * t;
    }

    private static float Mod(float a, float m)
    {
        var r = a % m;
        return r < 0f ? r + m : r;
    }
}
