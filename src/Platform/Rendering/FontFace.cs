using System.Runtime.InteropServices;
using Platform.Resources;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>
/// A TrueType face loaded lazily: only the glyphs some text asked for are rasterised, so a large CJK face costs
/// only what the screens show. New glyphs are added to the atlas where there is room, in rows; a glyph never moves
/// once placed, and a full atlas is doubled with its old pixels kept where they were. Works without a window (the
/// rasteriser runs on the CPU); the renderer uploads <see cref="Atlas"/> when it is a new texture and otherwise
/// only the region <see cref="TakeChangedRegion"/> gives.
/// </summary>
public sealed class FontFace
{
    /// <summary>Glyphs are rasterised at this pixel size and scaled when drawn.</summary>
    public const int BaseSize = 64;

    private const int Padding = 2;
    private const int FirstAtlasSide = 256;
    private const int MaxAtlasSide = 8192;
    private readonly ReadOnlyMemory<byte> _data;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly List<Glyph> _unplaced = new();
    private HashSet<int>? _cmap;
    private Texture? _atlas;
    private int _penX = Padding, _penY = Padding, _rowHeight;
    private PixelRect? _changed;
    private bool _warnedFull;

    /// <summary>A face of a TrueType file's bytes (a mapped file's, <see cref="MappedFile"/>, or an array).</summary>
    public FontFace(string name, ReadOnlyMemory<byte> ttf)
    {
        Name = name;
        _data = ttf;
    }

    public string Name { get; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Line advance as a fraction of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Bumped each time glyphs were added to the atlas (the renderer uploads what changed).</summary>
    public int AtlasVersion { get; private set; }


    /// <summary>How many times glyphs were rasterised (start-up cost tests watch it).</summary>
    public int LoadBatches { get; private set; }

    /// <summary>Faces asked, in order, for characters this one does not have.</summary>
    public IReadOnlyList<FontFace> Fallbacks { get; set; } = [];

    /// <summary>True when the font file maps the codepoint to a glyph.</summary>
    public bool Covers(int codepoint)
    {
        _cmap ??= FontCmap.Read(_data.Span);
        return _cmap.Contains(codepoint);
    }

    /// <summary>The glyph of a codepoint, rasterising it when it is new; from a fallback face when this one lacks it.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        if (!Covers(codepoint))
        {
            foreach (var f in Fallbacks)
            {
                if (f != this && f.Covers(codepoint))
                {
                    g = f.GetGlyph(codepoint);
                    _glyphs[codepoint] = g;
                    return g;
                }
            }
        }
        Load([codepoint]);
        return _glyphs[codepoint];
    }

    /// <summary>Rasterises in one batch every codepoint of the text that is not loaded yet.</summary>
    public void EnsureGlyphs(string text)
    {
        List<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 32 || _glyphs.ContainsKey(cp)) continue;
            if (!Covers(cp))
            {
                GetGlyph(cp);
                continue;
            }
            missing ??= new List<int>();
            if (!missing.Contains(cp)) missing.Add(cp);
        }
        if (missing != null) Load(missing);
    }

    /// <summary>False for a file that is not a readable TrueType font (it then draws nothing of its own).</summary>
    public bool IsUsable
    {
        get
        {
            _cmap ??= FontCmap.Read(_data.Span);
            return _cmap.Count > 0;
        }
    }

    private bool _warnedUnusable;

    private unsafe void Load(IReadOnlyList<int> codepoints)
    {
        LoadBatches++;
        var cps = codepoints.ToArray();
        GlyphInfo* infos = null;
        if (!IsUsable)
        {
            if (!_warnedUnusable) Log.Error($"Font '{Name}' is not a readable TrueType file; its text is not drawn.");
            _warnedUnusable = true;
        }
        else
        try
        {
            fixed (byte* data = _data.Span)
            fixed (int* cp = cps)
                infos = Raylib.LoadFontData(data, _data.Length, BaseSize, cp, cps.Length, FontType.Default);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"Font '{Name}': the rasteriser is not available ({e.Message}); text is measured roughly.");
        }
        for (var i = 0; i < cps.Length; i++)
        {
            if (infos == null)
            {
                _glyphs[cps[i]] = new Glyph { Face = this, Codepoint = cps[i], Advance = BaseSize * 0.5f };
                continue;
            }
            var info = infos[i];
            var w = info.Image.Width;
            var h = info.Image.Height;
            var coverage = new byte[Math.Max(0, w * h)];
            if (info.Image.Data != null && coverage.Length > 0)
                Marshal.Copy((IntPtr)info.Image.Data, coverage, 0, coverage.Length);
            var glyph = new Glyph
            {
                Face = this,
                Codepoint = cps[i],
                OffsetX = info.OffsetX,
                OffsetY = info.OffsetY,
                Advance = info.AdvanceX,
                Width = w,
                Height = h,
                Coverage = coverage,
            };
            _glyphs[cps[i]] = glyph;
            if (w > 0 && h > 0) _unplaced.Add(glyph);
        }
        if (infos != null) Raylib.UnloadFontData(infos, cps.Length);
    }

    /// <summary>White pixels with the glyph coverage as alpha; glyphs rasterised since the last look are added first.</summary>
    public Texture Atlas
    {
        get
        {
            PlacePending();
            return _atlas!;
        }
    }

    /// <summary>
    /// The part of <see cref="Atlas"/> written since the last call (null: nothing). After the atlas grew it is the
    /// whole new texture.
    /// </summary>
    public PixelRect? TakeChangedRegion()
    {
        var changed = _changed;
        _changed = null;
        return changed;
    }

    private void PlacePending()
    {
        if (_atlas != null && _unplaced.Count == 0) return;
        _atlas ??= NewAtlas(FirstAtlasSide);
        // tallest first: the rows of one batch pack tighter
        foreach (var g in _unplaced.OrderByDescending(g => g.Height)) Place(g);
        _unplaced.Clear();
        AtlasVersion++;
    }

    private void Place(Glyph g)
    {
        var side = _atlas!.Width;
        while (true)
        {
            if (_penX + g.Width + Padding > side)
            {
                _penX = Padding;
                _penY += _rowHeight + Padding;
                _rowHeight = 0;
            }
            if (_penY + g.Height + Padding <= side && g.Width + 2 * Padding <= side) break;
            if (side >= MaxAtlasSide)
            {
                if (!_warnedFull) Log.Error($"Font '{Name}': the glyph atlas is full; further new characters are not drawn.");
                _warnedFull = true;
                return;
            }
            side *= 2;
            Grow(side);
        }
        g.AtlasX = _penX;
        g.AtlasY = _penY;
        _penX += g.Width + Padding;
        _rowHeight = Math.Max(_rowHeight, g.Height);

        var pixels = _atlas.Pixels;
        for (var y = 0; y < g.Height; y++)
        {
            var o = ((g.AtlasY + y) * side + g.AtlasX) * 4;
            for (var x = 0; x < g.Width; x++, o += 4)
            {
                pixels[o] = 255;
                pixels[o + 1] = 255;
                pixels[o + 2] = 255;
                pixels[o + 3] = g.Coverage[y * g.Width + x];
            }
        }
        g.Coverage = [];
        g.InAtlas = true;
        var rect = new PixelRect(g.AtlasX, g.AtlasY, g.Width, g.Height);
        _changed = _changed is { } c ? Union(c, rect) : rect;
    }

    /// <summary>
    /// An empty atlas: white everywhere, with no coverage. Only the alpha differs between a glyph and the space
    /// around it, so the texels a filter blends in at a glyph's edge (its neighbours when drawn smaller, its mipmap
    /// levels) thin the coverage but never darken the colour: a thin stem of light text stays light.
    /// </summary>
    private Texture NewAtlas(int side)
    {
        var pixels = new byte[side * side * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
        }
        return new Texture(side, side, pixels, Name + " glyphs");
    }

    /// <summary>A new, larger atlas with the old one's pixels in its top-left corner, so no glyph moves.</summary>
    private void Grow(int side)
    {
        var old = _atlas!;
        var grown = NewAtlas(side);
        var rowBytes = old.Width * 4;
        for (var y = 0; y < old.Height; y++)
            Buffer.BlockCopy(old.Pixels, y * rowBytes, grown.Pixels, y * side * 4, rowBytes);
        _atlas = grown;
        _changed = new PixelRect(0, 0, side, side);
    }

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }
}
