using Platform.Runtime;

namespace Platform.Rendering;

/// <summary>
/// What a screenshot shows, as the frame's draw list laid it out: every text run that reaches the window (its
/// object's path, the characters, its own rectangle, the box of its ink and of each glyph, the drawn font size and
/// x-height, its colours, the clip it is drawn in, how much of it a later quad covers) and every small picture drawn
/// in one piece (icons). Written next to the PNG as NAME.layout.json, so a reader can hold the layout against the
/// pixels (.ci/check-legibility.py does). Screen pixels, y down.
/// </summary>
public static class ScreenshotLayout
{
    /// <summary>Pictures up to this many pixels a side are listed as icons.</summary>
    private const float IconSide = 96;

    /// <summary>How far the channels of a one-coloured picture may spread (its antialiased edge is not counted).</summary>
    private const int OneColourSpread = 40;

    /// <summary>A later quad covers what lies under it when at least this opaque.</summary>
    private const float CoveringAlpha = 0.3f;

    /// <summary>The side file of a screenshot: NAME.layout.json beside NAME.png.</summary>
    public static string PathFor(string screenshot) => Path.ChangeExtension(screenshot, ".layout.json");

    /// <summary>The layout of <paramref name="list"/> drawn into a window of the given size, as JSON.</summary>
    public static string Describe(DrawList list, int width, int height)
    {
        var window = new RectF(0, 0, width, height);
        var items = list.Items;
        var clips = new List<RectF>();
        var clipOf = new RectF[items.Length];
        var quadsOf = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.PushClip) clips.Add(clips.Count > 0 ? clips[^1].Intersect(c.Dest) : c.Dest);
            else if (c.Kind == DrawKind.PopClip && clips.Count > 0) clips.RemoveAt(clips.Count - 1);
            clipOf[i] = (clips.Count > 0 ? clips[^1] : window).Intersect(window);
            if (c.Kind == DrawKind.Quad && c.Owner != null) quadsOf[c.Owner] = quadsOf.GetValueOrDefault(c.Owner) + 1;
        }

        var texts = new List<object?>();
        var icons = new List<object?>();
        object? lastTextOwner = null;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            var clip = clipOf[i];
            if (c.Kind == DrawKind.Text && c.Glyphs is { Length: > 0 } && c.Font != null)
            {
                // a bold run is drawn twice by one owner: the second pass is the same text
                if (c.Owner != null && ReferenceEquals(c.Owner, lastTextOwner)) continue;
                lastTextOwner = c.Owner;
                if (DescribeText(items, clipOf, i) is { } text) texts.Add(text);
            }
            else if (c.Kind == DrawKind.Quad && c.Texture != null && c.Owner != null && quadsOf[c.Owner] == 1 &&
                     c.Color.A > 0 && c.Dest.Width <= IconSide && c.Dest.Height <= IconSide &&
                     c.Dest.Width >= 4 && c.Dest.Height >= 4)
            {
                var seen = c.Dest.Intersect(clip);
                if (seen.Width <= 0 || seen.Height <= 0) continue;
                icons.Add(new Dictionary<string, object?>
                {
                    ["path"] = PathOf(c.Owner),
                    ["picture"] = c.Texture.Name,
                    ["rect"] = Box(c.Dest),
                    ["clip"] = Box(clip),
                    ["color"] = Hex(c.Color),
                    ["oneColour"] = IsOneColour(c.Texture, c.Source),
                    ["covered"] = Round(CoveredLater(items, clipOf, i, c.Dest)),
                });
            }
        }
        return Platform.Json.Json.Serialize(new Dictionary<string, object?>
        {
            ["width"] = width,
            ["height"] = height,
            ["texts"] = texts,
            ["icons"] = icons,
        });
    }

    private static Dictionary<string, object?>? DescribeText(ReadOnlySpan<DrawCommand> items, RectF[] clipOf, int index)
    {
        ref readonly var c = ref items[index];
        var clip = clipOf[index];
        var glyphs = new List<object?>();
        var colors = new List<string>();
        var chars = new System.Text.StringBuilder();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var scale = 0f;
        var penX = float.NaN;
        foreach (var g in c.Glyphs!)
        {
            // the runs hold no spaces: a gap of an eighth of the font size, or a new line, reads as one
            var origin = g.X - g.Glyph.OffsetX * g.Scale;
            if (!float.IsNaN(penX) && (origin - penX > FontFace.BaseSize * g.Scale / 8 || origin < penX - FontFace.BaseSize * g.Scale))
                chars.Append(' ');
            penX = origin + g.Glyph.Advance * g.Scale;
            chars.Append(char.ConvertFromUtf32(g.Glyph.Codepoint));
            if (g.Glyph.Width == 0 || g.Glyph.Height == 0 || g.Color.A <= 0) continue;
            // where the renderer puts it
            var box = new RectF(MathF.Round(g.X), MathF.Round(g.Y), g.Glyph.Width * g.Scale, g.Glyph.Height * g.Scale);
            var color = Hex(g.Color);
            var colorIndex = colors.IndexOf(color);
            if (colorIndex < 0)
            {
                colorIndex = colors.Count;
                colors.Add(color);
            }
            glyphs.Add(new List<object?>
            {
                char.ConvertFromUtf32(g.Glyph.Codepoint), Round(box.X), Round(box.Y), Round(box.Width), Round(box.Height),
                colorIndex,
            });
            x0 = MathF.Min(x0, box.X);
            y0 = MathF.Min(y0, box.Y);
            x1 = MathF.Max(x1, box.XMax);
            y1 = MathF.Max(y1, box.YMax);
            scale = MathF.Max(scale, g.Scale);
        }
        if (glyphs.Count == 0) return null;
        var ink = new RectF(x0, y0, x1 - x0, y1 - y0);
        var seen = ink.Intersect(clip);
        if (seen.Width <= 0 || seen.Height <= 0) return null;
        var x = c.Font!.GetGlyph('x');
        return new Dictionary<string, object?>
        {
            ["path"] = PathOf(c.Owner),
            ["text"] = chars.ToString(),
            ["rect"] = Box(c.Dest),
            ["ink"] = Box(ink),
            ["clip"] = Box(clip),
            ["fontSize"] = Round(FontFace.BaseSize * scale),
            ["xHeight"] = Round(x.Height * scale),
            ["colors"] = colors,
            ["glyphs"] = glyphs,
            ["covered"] = Round(CoveredLater(items, clipOf, index, ink)),
        };
    }

    /// <summary>The largest share of <paramref name="area"/> that one quad drawn after it hides.</summary>
    private static float CoveredLater(ReadOnlySpan<DrawCommand> items, RectF[] clipOf, int index, RectF area)
    {
        var whole = area.Width * area.Height;
        if (whole <= 0) return 0;
        var share = 0f;
        for (var i = index + 1; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Quad || c.Color.A < CoveringAlpha) continue;
            var hidden = c.Dest.Intersect(clipOf[i]).Intersect(area);
            share = MathF.Max(share, hidden.Width * hidden.Height / whole);
        }
        return share;
    }

    /// <summary>
    /// True when every texel of the picture's source that is more than half opaque has about the same colour: a
    /// shape to be told from what is around it (an icon, tinted or not), not a picture with colours of its own.
    /// </summary>
    private static bool IsOneColour(Platform.Resources.Texture texture, RectF source)
    {
        var x0 = (int)MathF.Floor(MathF.Min(source.X, source.XMax));
        var y0 = (int)MathF.Floor(MathF.Min(source.Y, source.YMax));
        var x1 = (int)MathF.Ceiling(MathF.Max(source.X, source.XMax));
        var y1 = (int)MathF.Ceiling(MathF.Max(source.Y, source.YMax));
        if (source.Width == 0 && source.Height == 0) (x0, y0, x1, y1) = (0, 0, texture.Width, texture.Height);
        x0 = Math.Clamp(x0, 0, texture.Width);
        x1 = Math.Clamp(x1, 0, texture.Width);
        y0 = Math.Clamp(y0, 0, texture.Height);
        y1 = Math.Clamp(y1, 0, texture.Height);
        var pixels = texture.Pixels;
        Span<int> low = [255, 255, 255], high = [0, 0, 0];
        var any = false;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var o = (y * texture.Width + x) * 4;
            if (pixels[o + 3] < 128) continue;
            any = true;
            for (var k = 0; k < 3; k++)
            {
                low[k] = Math.Min(low[k], pixels[o + k]);
                high[k] = Math.Max(high[k], pixels[o + k]);
            }
        }
        return any && high[0] - low[0] <= OneColourSpread && high[1] - low[1] <= OneColourSpread &&
               high[2] - low[2] <= OneColourSpread;
    }

    private static string PathOf(object? owner) =>
        owner is Component { IsDestroyed: false } component ? component.SceneObject.Transform.PathFromRoot : "";

    private static List<object?> Box(RectF r) => [Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height)];

    private static double Round(float v) => Math.Round(v, 2);

    private static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
