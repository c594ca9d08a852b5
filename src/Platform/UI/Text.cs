using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// A label: text in one of the named fonts, size, colour, alignment, wrapping and line breaks. With
/// <see cref="RichText"/> on, colour tags &lt;#RRGGBB&gt; / &lt;#RRGGBBAA&gt; ... &lt;/color&gt; colour parts of it; with it off
/// (the plain mode for text typed by users) every character shows as written.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private string _font = Fonts.DefaultName;
    private float _size = 36;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _rich = true;
    private float _lineSpacing = 1;

    private int _version;
    private int _laidVersion = -1;
    private float _laidWidth = -1, _laidHeight = -1;
    private Color _laidColor;
    private TextLayout.Result? _layout;
    private List<StyledChar>? _chars;
    private int _charsVersion = -1;
    private Color _charsColor;

    private PlacedGlyph[]? _placed;
    private RectF _placedRect;
    private float _placedAlpha = -1;
    private Color _placedTint;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>The text, markup included.</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Changed();
        }
    }

    /// <summary>Drawn heavier: the glyphs a second time, shifted right by a twentieth of the font size.</summary>
    public bool Bold
    {
        get => _bold;
        set
        {
            if (_bold == value) return;
            _bold = value;
            _placed = null;
        }
    }

    private bool _bold;
    private PlacedGlyph[]? _boldPlaced;

    /// <summary>Font by name: "openSans", "roboto", "yuanti", "sourceSansPro".</summary>
    public string Font
    {
        get => _font;
        set
        {
            if (_font == value) return;
            _font = value;
            Changed();
        }
    }

    public float FontSize
    {
        get => _size;
        set
        {
            if (_size.Equals(value)) return;
            _size = MathF.Max(1, value);
            Changed();
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            if (_alignment == value) return;
            _alignment = value;
            Changed();
        }
    }

    /// <summary>Wrap lines at the rectangle's width (true) or let them run on.</summary>
    public bool WordWrap
    {
        get => _wrap;
        set
        {
            if (_wrap == value) return;
            _wrap = value;
            Changed();
        }
    }

    /// <summary>Colour tags are read (true) or shown as typed (false).</summary>
    public bool RichText
    {
        get => _rich;
        set
        {
            if (_rich == value) return;
            _rich = value;
            Changed();
        }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (_lineSpacing.Equals(value)) return;
            _lineSpacing = value;
            Changed();
        }
    }

    /// <summary>The characters shown, markup removed.</summary>
    public string VisibleText => TextLayout.Visible(_text, _rich);

    public int LineCount => EnsureLayout(RectTransformOrNull?.Rect.Width ?? 0, RectTransformOrNull?.Rect.Height ?? 0)?.LineCount ?? 0;

    private Runtime.RectTransform? RectTransformOrNull => HasRect ? SceneObject.RectTransform : null;

    private bool HasRect => SceneObject.RectTransform != null;

    private void Changed()
    {
        _version++;
        SetLayoutDirty();
    }

    private FontFace? Face => Fonts.Get(_font);

    private List<StyledChar> Chars()
    {
        if (_chars == null || _charsVersion != _version || _charsColor != Color)
        {
            _chars = TextLayout.Parse(_text, Color, _rich);
            _charsVersion = _version;
            _charsColor = Color;
        }
        return _chars;
    }

    private TextLayout.Result? EnsureLayout(float width, float height)
    {
        var face = Face;
        if (face == null) return null;
        if (_layout != null && _laidVersion == _version && _laidWidth.Equals(width) && _laidHeight.Equals(height) &&
            _laidColor == Color)
            return _layout;
        face.EnsureGlyphs(_text);
        _layout = TextLayout.Layout(Chars(), face, _size, width, height, _wrap, _alignment, _lineSpacing);
        _laidVersion = _version;
        _laidWidth = width;
        _laidHeight = height;
        _laidColor = Color;
        _placed = null;
        return _layout;
    }

    /// <summary>Width the text needs on one line per line break.</summary>
    public float PreferredWidth
    {
        get
        {
            var face = Face;
            if (face == null || _text.Length == 0) return 0;
            face.EnsureGlyphs(_text);
            return TextLayout.Layout(Chars(), face, _size, 0, 0, false, _alignment, _lineSpacing).Width;
        }
    }

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (_text.Length == 0) return 0;
            var rt = RectTransformOrNull;
            var w = rt?.Rect.Width ?? 0;
            return EnsureLayout(w, rt?.Rect.Height ?? 0)?.Height ?? 0;
        }
    }

    /// <summary>
    /// Where a caret before character <paramref name="index"/> of the visible text goes: x and y of its top from the
    /// rectangle's top-left (y down) and its height, in rectangle units.
    /// </summary>
    public (float X, float Y, float Height) CaretPlace(int index)
    {
        var face = Face;
        var rt = RectTransformOrNull;
        if (face == null || rt == null) return (0, 0, _size);
        var all = Chars();
        index = Math.Clamp(index, 0, all.Count);
        var lineHeight = _size * FontFace.LineSpacing * _lineSpacing;
        var full = EnsureLayout(rt.Rect.Width, rt.Rect.Height);
        var blockHeight = full?.Height ?? lineHeight;
        var top = (rt.Rect.Height - blockHeight) * ((int)_alignment / 3 * 0.5f);
        // the caret sits after the last line of the text before it, laid out alone
        var before = all.GetRange(0, index);
        var lastBreak = before.FindLastIndex(c => c.Codepoint == '\n');
        var lineIndex = before.Count(c => c.Codepoint == '\n');
        var line = before.GetRange(lastBreak + 1, before.Count - lastBreak - 1);
        var width = line.Count == 0 ? 0 : TextLayout.Layout(line, face, _size, 0, 0, false, TextAnchor.UpperLeft, _lineSpacing).Width;
        var lineEnd = all.FindIndex(index, c => c.Codepoint == '\n');
        var wholeLine = all.GetRange(lastBreak + 1, (lineEnd < 0 ? all.Count : lineEnd) - lastBreak - 1);
        var lineWidth = wholeLine.Count == 0 ? 0 : TextLayout.Layout(wholeLine, face, _size, 0, 0, false, TextAnchor.UpperLeft, _lineSpacing).Width;
        var x = (rt.Rect.Width - lineWidth) * ((int)_alignment % 3 * 0.5f) + width;
        return (x, top + lineIndex * lineHeight + (lineHeight - _size) / 2, _size);
    }

    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void Populate(in DrawContext ctx)
    {
        if (_text.Length == 0) return;
        var rt = RectTransform;
        var layout = EnsureLayout(rt.Rect.Width, rt.Rect.Height);
        var face = Face;
        if (layout == null || face == null || layout.Glyphs.Count == 0) return;
        var tint = (Material?.Color ?? Color.White) * StateTint;
        if (_placed == null || _placedRect != ctx.ScreenRect || !_placedAlpha.Equals(ctx.Alpha) || _placedTint != tint)
        {
            var ppu = ctx.PixelsPerUnit;
            var scale = _size / FontFace.BaseSize * ppu;
            var placed = new PlacedGlyph[layout.Glyphs.Count];
            for (var i = 0; i < placed.Length; i++)
            {
                var g = layout.Glyphs[i];
                var c = g.Color * tint;
                c = c with { A = c.A * ctx.Alpha };
                placed[i] = new PlacedGlyph(g.Glyph, ctx.ScreenRect.X + g.X * ppu, ctx.ScreenRect.Y + g.Y * ppu, scale, c);
            }
            _placed = placed;
            _boldPlaced = null;
            if (_bold)
            {
                var shift = Math.Max(1f, _size * ppu / 20f);
                _boldPlaced = new PlacedGlyph[placed.Length];
                for (var i = 0; i < placed.Length; i++) _boldPlaced[i] = placed[i] with { X = placed[i].X + shift };
            }
            _placedRect = ctx.ScreenRect;
            _placedAlpha = ctx.Alpha;
            _placedTint = tint;
        }
        if (ctx.Alpha <= 0) return;
        ctx.List.AddText(face, _placed, ctx.ScreenRect, this);
        if (_boldPlaced != null) ctx.List.AddText(face, _boldPlaced, ctx.ScreenRect, this);
    }
}
