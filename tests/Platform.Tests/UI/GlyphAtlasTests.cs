using Platform.Rendering;
using Platform.Resources;

namespace Platform.Tests.UI;

public sealed class GlyphAtlasTests
{
    private static FontFace OpenSans() =>
        new("atlas test", File.ReadAllBytes(Path.Combine(UiTest.FontsFolder, "openSans.ttf")));

    private static PixelRect Place(Glyph g) => new(g.AtlasX, g.AtlasY, g.Width, g.Height);

    /// <summary>The alpha of a glyph's rectangle of the atlas, row by row.</summary>
    private static byte[] Alpha(Texture atlas, Glyph g)
    {
        var alpha = new byte[g.Width * g.Height];
        for (var y = 0; y < g.Height; y++)
        for (var x = 0; x < g.Width; x++)
            alpha[y * g.Width + x] = atlas.Pixels[((g.AtlasY + y) * atlas.Width + g.AtlasX + x) * 4 + 3];
        return alpha;
    }

    [Fact]
    public void New_glyphs_join_the_atlas_and_the_old_ones_stay_where_they_were()
    {
        var face = OpenSans();
        face.EnsureGlyphs("Ag");
        var first = face.Atlas;
        var a = face.GetGlyph('A');
        var (placeOfA, pixelsOfA) = (Place(a), Alpha(first, a));
        Assert.Contains(pixelsOfA, v => v > 0);
        face.TakeChangedRegion();

        // one more glyph fits: the same texture, and only its rectangle changed
        face.EnsureGlyphs("h");
        var h = face.GetGlyph('h');
        Assert.Same(first, face.Atlas);
        Assert.Equal(Place(h), face.TakeChangedRegion());
        Assert.Null(face.TakeChangedRegion());

        // many more outgrow it: a larger atlas, with the old glyphs at their places and pixels
        var text = string.Concat(Enumerable.Range(33, 94).Select(c => (char)c)) + "àéîõüßæøÆØ";
        face.EnsureGlyphs(text);
        var grown = face.Atlas;
        Assert.True(grown.Width > first.Width);
        Assert.Equal(placeOfA, Place(a));
        Assert.Equal(pixelsOfA, Alpha(grown, a));

        var glyphs = text.Select(c => face.GetGlyph(c)).Where(g => g.Width > 0).Distinct().ToList();
        Assert.All(glyphs, g => Assert.True(g.InAtlas && Alpha(grown, g).Any(v => v > 0), $"'{(char)g.Codepoint}' is not in the atlas"));
        for (var i = 0; i < glyphs.Count; i++)
        for (var j = i + 1; j < glyphs.Count; j++)
        {
            var (p, q) = (Place(glyphs[i]), Place(glyphs[j]));
            Assert.False(p.X < q.Right && q.X < p.Right && p.Y < q.Bottom && q.Y < p.Bottom,
                $"'{(char)glyphs[i].Codepoint}' and '{(char)glyphs[j].Codepoint}' overlap");
        }
    }

    [Fact]
    public void Every_level_of_the_atlas_is_white_so_filtered_stems_keep_the_colour_of_the_text()
    {
        // a thin stem is mostly edge: drawn smaller, its texels blend with the ones around it, and any colour there
        // but white tints a light label darker until an "l" on a coloured button all but vanishes
        var face = OpenSans();
        face.EnsureGlyphs("Build li");
        var atlas = face.Atlas;
        var levels = new byte[MipChain.Size(atlas.Width, atlas.Height).Length];
        MipChain.Build(atlas.Pixels, atlas.Width, atlas.Height, levels);
        var covered = 0;
        for (var i = 0; i < levels.Length; i += 4)
        {
            if (levels[i + 3] == 0) continue;
            covered++;
            Assert.True(levels[i] == 255 && levels[i + 1] == 255 && levels[i + 2] == 255,
                $"texel {i / 4} of the levels is ({levels[i]}, {levels[i + 1]}, {levels[i + 2]}) under coverage {levels[i + 3]}");
        }
        Assert.True(covered > 0);
    }
}
