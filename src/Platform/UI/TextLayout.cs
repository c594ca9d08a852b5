/*
 * Turns marked-up text into coloured code points and then into positioned glyphs. Parse strips the
 * tags and gives each character its colour; Layout takes that list, measures it with the font,
 * cuts it into lines and places the glyphs by alignment. Visible runs the same Parse, so it agrees
 * with what Layout is given, and Escape prepares user text so that Parse reads it literally.
 * Nothing is kept between calls: the colour stack and line list live inside one call.
 */
using System.Globalization;
using System.Text;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Turns text into placed glyphs: colour tags, line breaks, word wrapping (CJK may break between any two
/// characters), horizontal and vertical alignment.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Splits marked-up text into characters with colours. Recognised: &lt;#RRGGBB&gt;, &lt;#RRGGBBAA&gt;,
    /// &lt;color=#..&gt; (also quoted) closed by &lt;/color&gt;, &lt;b&gt;, &lt;i&gt;, &lt;u&gt; (shown plain), and
    /// &lt;noparse&gt; ... &lt;/noparse&gt;, whose inside is literal. Anything else is shown as written. With
    /// <paramref name="rich"/> false every character is literal.
    /// </summary>
    public static List<StyledChar> Parse(string text, Color baseColor, bool rich)
    {
        var result = new List<StyledChar>(text.Length);
        var stack = new Stack<Color>();
        var color = baseColor;
        var literal = false;
        var i = 0;
        while (i < text.Length)
        {
            // Inside a literal stretch only the closing marker is looked for, so other tags show
            // as written. Without a closing marker the rest of the text stays literal.
            if (rich && literal && string.CompareOrdinal(text, i, NoParseEnd, 0, NoParseEnd.Length) == 0)
            {
                literal = false;
                i += NoParseEnd.Length;
                continue;
            }
            if (rich && !literal && string.CompareOrdinal(text, i, NoParseStart, 0, NoParseStart.Length) == 0)
            {
                literal = true;
                i += NoParseStart.Length;
                continue;
            }
            if (rich && !literal && text[i] == '<')
            {
                // An unknown or unclosed tag falls through and only its '<' is emitted; scanning
                // resumes at the next character. In "a < b <b>" the first '<' is shown and the
                // later "<b>" is still recognised.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryTag(tag, ref color, stack, baseColor))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp;
            // A surrogate pair becomes one code point, so it gets one advance and is never split
            // by a line break.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            // Dropping '\r' makes "\r\n" count as a single line break.
            if (cp == '\r') continue;
            result.Add(new StyledChar(cp, color));
        }
        return result;
    }

    /// <summary>
    /// Parse reads these markers and Escape writes them, so both must use the same text. Escape
    /// turns "&lt;b&gt;" into "&lt;noparse&gt;&lt;&lt;/noparse&gt;b&gt;", which Parse shows as
    /// "&lt;b&gt;".
    /// </summary>
    private const string NoParseStart = "<noparse>";
    private const string NoParseEnd = "</noparse>";

    /// <summary>
    /// Text that rich text shows exactly as written: every '&lt;' is set literal, so nothing in it reads as a tag.
    /// For user text placed inside marked-up text.
    /// </summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", NoParseStart + "<" + NoParseEnd, StringComparison.Ordinal);

    /// <summary>
    /// Applies one tag, given without its angle brackets. On false, colour and stack are untouched
    /// and the caller shows the tag as text.
    /// </summary>
    private static bool TryTag(string tag, ref Color color, Stack<Color> stack, Color baseColor)
    {
        var t = tag.Trim();
        if (t.StartsWith('#'))
        {
            if (!IsHexColor(t[1..]) || !Color.TryParseHex(t, out var c)) return false;
            stack.Push(color);
            // The tag's alpha is multiplied by the base alpha, not the current one, so faded text
            // fades its tagged parts too and nesting does not compound: 0.5 on a base of 0.5 gives
            // 0.25 at any depth.
            color = c with { A = c.A * baseColor.A };
            return true;
        }
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = t[6..].Trim().Trim('"', '\'');
            Color c;
            // The empty body is deliberate: c is already set by the hex parse. Anything else must
            // be a known name, or the tag is refused.
            if (v.StartsWith('#') && IsHexColor(v[1..]) && Color.TryParseHex(v, out c)) { }
            else if (!NamedColor(v, out c)) return false;
            stack.Push(color);
            color = c with { A = c.A * baseColor.A };
            return true;
        }
        switch (t.ToLowerInvariant())
        {
            case "/color":
                // A surplus closing tag falls back to the base colour instead of failing on an
                // empty stack.
                color = stack.Count > 0 ? stack.Pop() : baseColor;
                return true;
            case "b" or "/b" or "i" or "/i" or "u" or "/u":
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The length test refuses short forms such as "#FFF", which therefore stay visible as text.
    /// </summary>
    private static bool IsHexColor(string s) =>
        (s.Length == 6 || s.Length == 8) &&
        uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);

    private static bool NamedColor(string name, out Color c)
    {
        switch (name.ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = new Color(1, 0.92f, 0.016f); return true;
            case "grey" or "gray": c = Color.Grey; return true;
            default: c = Color.White; return false;
        }
    }

    /// <summary>The text without markup (what a reader sees).</summary>
    public static string Visible(string text, bool rich)
    {
        var sb = new StringBuilder();
        foreach (var c in Parse(text, Color.White, rich)) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Code points above U+FFFF match none of these ranges, so they wrap like letters of a word.
    /// </summary>
    private static bool BreaksAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x3000 and <= 0x303F;

    public sealed class Result
    {
        public List<LaidGlyph> Glyphs { get; } = new();
        public int LineCount { get; set; }
        public float Width { get; set; }
        public float Height { get; set; }
    }

    /// <summary>
    /// Lays out characters in a box of the given width (wrapping when <paramref name="wrap"/>), aligned in a box of
    /// the given height. Sizes are in text units (1 unit = 1 pixel at font size <paramref name="size"/>).
    /// </summary>
    public static Result Layout(List<StyledChar> chars, FontFace font, float size, float boxWidth, float boxHeight,
        bool wrap, TextAnchor alignment, float lineSpacing = 1f)
    {
        var result = new Result();
        var scale = size / FontFace.BaseSize;
        var lineHeight = size * FontFace.LineSpacing * lineSpacing;
        var lines = new List<(int Start, int End, float Width)>();
        // Advances are in text units, one per character. A newline keeps 0, a tab is measured as a
        // space, and a glyph without a positive advance uses its width.
        var advances = new float[chars.Count];
        for (var i = 0; i < chars.Count; i++)
        {
            var cp = chars[i].Codepoint;
            if (cp == '\n') continue;
            if (cp == '\t') cp = ' ';
            var g = font.GetGlyph(cp);
            advances[i] = (g.Advance > 0 ? g.Advance : g.Width) * scale;
        }

        var lineStart = 0;
        float x = 0;
        var lastBreak = -1; // index after which the line may break
        for (var i = 0; i < chars.Count; i++)
        {
            var cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                lines.Add((lineStart, i, x));
                lineStart = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            // A space never starts a new line; it may hang past the edge. The i > lineStart test
            // keeps at least one character on a line even if it is wider than the box, and 0.01
            // absorbs rounding.
            if (wrap && boxWidth > 0 && x + advances[i] > boxWidth + 0.01f && i > lineStart && cp != ' ')
            {
                int breakAt;
                // Breaks after the last allowed place, or inside the word when there is none. With
                // advances of 10 and a width of 50, "ab cdef" overflows at 'e': the line "ab"
                // measures 20 and the next starts at 'c'.
                if (lastBreak >= lineStart) breakAt = lastBreak + 1;
                else breakAt = i;
                var w = Width(advances, chars, lineStart, breakAt);
                lines.Add((lineStart, breakAt, w));
                lineStart = breakAt;
                while (lineStart < chars.Count && chars[lineStart].Codepoint == ' ') lineStart++;
                // Characters between the new start and i have already been passed, so their width
                // is carried over: 20 for "cd" in that example.
                x = Width(advances, chars, lineStart, i);
                lastBreak = -1;
                if (lineStart > i)
                {
                    x = 0;
                }
            }
            x += advances[i];
            // A break is allowed after a space or CJK character, and also before a CJK character
            // that follows a letter.
            if (cp == ' ' || BreaksAnywhere(cp)) lastBreak = i;
            else if (i + 1 < chars.Count && BreaksAnywhere(chars[i + 1].Codepoint)) lastBreak = i;
        }
        // The last line is added even when empty, so empty text has one line, "a\n" has two, and
        // Max below has an element to work on.
        lines.Add((lineStart, chars.Count, Width(advances, chars, lineStart, chars.Count)));

        result.LineCount = lines.Count;
        var blockHeight = lines.Count * lineHeight;
        result.Height = blockHeight;
        result.Width = lines.Max(l => l.Width);
        // Relies on the enum's order, three columns per row. LowerCenter is 7: 7 / 3 = 2 gives 1
        // (bottom), 7 % 3 = 1 gives 0.5 (centre).
        var vAlign = (int)alignment / 3 * 0.5f;
        var hAlign = (int)alignment % 3 * 0.5f;
        // Text taller than its box gives a negative top unless upper-aligned, so it spills out
        // rather than being cut.
        var top = (boxHeight - blockHeight) * vAlign;
        // Centres the font size within the line height, sharing extra spacing above and below.
        var glyphTop = (lineHeight - size) / 2;
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            var lx = (boxWidth - width) * hAlign;
            var ly = top + li * lineHeight + glyphTop;
            for (var i = start; i < end; i++)
            {
                var cp = chars[i].Codepoint;
                if (cp == '\n') continue;
                if (cp is ' ' or '\t')
                {
                    lx += advances[i];
                    continue;
                }
                var g = font.GetGlyph(cp);
                // Glyphs without an area are not emitted but still move the pen.
                if (g.Width > 0 && g.Height > 0)
                    result.Glyphs.Add(new LaidGlyph(g, lx + g.OffsetX * scale, ly + g.OffsetY * scale, chars[i].Color));
                lx += advances[i];
            }
        }
        return result;
    }

    /// <summary>
    /// Measures start up to but not including end. Leading spaces count, and a range of spaces
    /// alone measures 0.
    /// </summary>
    private static float Width(float[] advances, List<StyledChar> chars, int start, int end)
    {
        // trailing spaces do not count
        while (end > start && chars[end - 1].Codepoint == ' ') end--;
        float w = 0;
        for (var i = start; i < end; i++) w += advances[i];
        return w;
    }
}
