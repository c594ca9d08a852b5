using System.Runtime.InteropServices;
using Platform.Resources;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Rendering;

/// <summary>One glyph rasterised at <see cref="FontFace.BaseSize"/> pixels; metrics in those pixels.</summary>
public sealed class Glyph
{
    /// <summary>The face whose atlas holds this glyph (a fallback face for characters the font lacks).</summary>
    public FontFace Face { get; init; } = null!;

    public int Codepoint { get; init; }
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    public float Advance { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Coverage, one byte a pixel, row by row.</summary>
    internal byte[] Coverage { get; init; } = [];

    /// <summary>Place in the face's atlas (valid after the atlas was built).</summary>
    public int AtlasX { get; internal set; }

    public int AtlasY { get; internal set; }
}

/// <summary>
/// A TrueType face loaded lazily: only the glyphs some text asked for are rasterised, and the atlas is rebuilt
/// when new ones appear, so a large CJK face costs only what the screens show. Works without a window (the
/// rasteriser runs on the CPU); the renderer uploads <see cref="Atlas"/>, a new texture each time glyphs were added.
/// </summary>
public sealed class FontFace
{
    /// <summary>Glyphs are rasterised at this pixel size and scaled when drawn.</summary>
    public const int BaseSize = 64;

    private const int Padding = 2;
    private readonly byte[] _data;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private HashSet<int>? _cmap;
    private bool _atlasDirty = true;
    private Texture? _atlas;

    public FontFace(string name, byte[] ttf)
    {
        Name = name;
        _data = ttf;
    }

    public string Name { get; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Line advance as a fraction of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Bumped each time the atlas changes (the renderer re-uploads).</summary>
    public int AtlasVersion { get; private set; }

    public int AtlasWidth { get; private set; }

    public int AtlasHeight { get; private set; }


    /// <summary>How many times glyphs were rasterised (start-up cost tests watch it).</summary>
    public int LoadBatches { get; private set; }

    /// <summary>Faces asked, in order, for characters this one does not have.</summary>
    public IReadOnlyList<FontFace> Fallbacks { get; set; } = [];

    /// <summary>True when the font file maps the codepoint to a glyph.</summary>
    public bool Covers(int codepoint)
    {
        _cmap ??= FontCmap.Read(_data);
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
            _cmap ??= FontCmap.Read(_data);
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
            fixed (byte* data = _data)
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
            _glyphs[cps[i]] = new Glyph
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
        }
        if (infos != null) Raylib.UnloadFontData(infos, cps.Length);
        _atlasDirty = true;
    }

    /// <summary>White pixels with the glyph coverage as alpha, rebuilt when glyphs were added.</summary>
    public Texture Atlas
    {
        get
        {
            if (_atlasDirty) BuildAtlas();
            return _atlas!;
        }
    }

    /// <summary>Packs every loaded glyph into rows of an atlas that grows as needed.</summary>
    public void BuildAtlas()
    {
        if (!_atlasDirty) return;
        var glyphs = _glyphs.Values.Where(g => g.Face == this).OrderByDescending(g => g.Height).ToList();
        var area = glyphs.Sum(g => (g.Width + Padding) * (g.Height + Padding));
        var side = 256;
        while (side * side < area * 1.3 && side < 8192) side *= 2;
        while (!TryPack(glyphs, side) && side < 8192) side *= 2;
        AtlasWidth = side;
        AtlasHeight = side;
        var pixels = new byte[side * side * 4];
        foreach (var g in glyphs)
        {
            for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++)
            {
                var o = ((g.AtlasY + y) * side + g.AtlasX + x) * 4;
                pixels[o] = 255;
                pixels[o + 1] = 255;
                pixels[o + 2] = 255;
                pixels[o + 3] = g.Coverage[y * g.Width + x];
            }
        }
        _atlas = new Texture(side, side, pixels, Name + " glyphs");
        _atlasDirty = false;
        AtlasVersion++;
    }

    private static bool TryPack(List<Glyph> glyphs, int side)
    {
        int x = Padding, y = Padding, rowHeight = 0;
        foreach (var g in glyphs)
        {
            if (x + g.Width + Padding > side)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }
            if (y + g.Height + Padding > side) return false;
            g.AtlasX = x;
            g.AtlasY = y;
            x += g.Width + Padding;
            rowHeight = Math.Max(rowHeight, g.Height);
        }
        return true;
    }
}
