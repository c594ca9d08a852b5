using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The subjects' and games' pictures: the game tiles of the launcher, the squares, the subject discs, the badges
/// of the profile and shop, the login figure and the fallback sticker.
/// </summary>
internal sealed class Tiles(Palette palette)
{
    private const int Radius = Pieces.Radius;
    private static readonly SKColor White = Palette.White;

    /// <summary>The subjects: content name, file name, colour key, motif.</summary>
    public static readonly (string Name, string File, string Key, Glyph Motif)[] Subjects =
    [
        ("Memory Magic", "subject_memory", "colorSettings", Glyphs.Bulb),
        ("Eagle Eyes", "subject_eyes", "colorSecondary", Glyphs.Eye),
        ("Puzzle Power", "subject_puzzle", "colorPrimary", Glyphs.Puzzle),
        ("Speedy Skills", "subject_speed", "colorShopPrice", Glyphs.Bolt),
        ("Daily Check-In", "subject_checkin", "green", Glyphs.CalendarCheck),
    ];

    /// <summary>The games: file name, glyph.</summary>
    public static readonly (string File, Glyph Glyph)[] Stages =
    [
        ("hidden_objects", Glyphs.Search),
        ("set_and_match", Glyphs.Cards),
        ("spot_the_sequence", Glyphs.Sequence),
        ("this_before_that", Glyphs.Order),
        ("every_piece", Glyphs.Slots),
    ];

    /// <summary>The badges: item name, glyph, tier (1 to 3 stars, 0 none), colour key.</summary>
    public static readonly (string Name, Glyph Glyph, int Tier, string Key)[] Badges =
    [
        ("badge_qtv_CriticalThinking1", Glyphs.Bulb, 1, "colorSettings"),
        ("badge_qtv_CriticalThinking2", Glyphs.Bulb, 2, "colorSettings"),
        ("badge_qtv_CriticalThinking3", Glyphs.Bulb, 3, "colorSettings"),
        ("badge_qtv_VisualProcessing1", Glyphs.Eye, 1, "colorSecondary"),
        ("badge_qtv_VisualProcessing2", Glyphs.Eye, 2, "colorSecondary"),
        ("badge_qtv_VisualProcessing3", Glyphs.Eye, 3, "colorSecondary"),
        ("badge_qtv_WorkingMemory1", Glyphs.Cards, 1, "colorPrimary"),
        ("badge_qtv_WorkingMemory2", Glyphs.Cards, 2, "colorPrimary"),
        ("badge_qtv_WorkingMemory3", Glyphs.Cards, 3, "colorPrimary"),
        ("badge_qtv_speed", Glyphs.Bolt, 0, "colorShopPrice"),
        ("badge_qtv_milestone", Glyphs.Flag, 0, "green"),
        ("badge_qtv_creativity", Glyphs.Palette, 0, "pink"),
    ];

    /// <summary>A 300 x 200 card (and its shadow): the glyph on a coloured band over a white label strip, the subject's motif in a corner.</summary>
    public Picture GameTile(SKColor colour, Glyph glyph, Glyph? motif = null)
    {
        const int w = 300, h = 200, o = 6, top = 136;
        using var c = new Canvas(w + 12, h + 12);
        c.SoftShadow(o, o + 3, o + w, o + h + 3, Radius, 5, Colours.Alpha(palette.Ink, 0.18));
        c.RRect(o, o, o + w, o + h, Radius, White);
        using (c.Within(o, o, o + w, o + top)) c.RRect(o, o, o + w, o + h, Radius, colour);
        c.Circle(o + w - 40, o + 30, 70, Colours.Alpha(White, 0.12));
        c.Circle(o + 30, o + top - 10, 44, Colours.Alpha(White, 0.1));
        glyph(c, o + w / 2.0 - 52, o + top / 2.0 - 52, 104, White);
        if (motif != null)
        {
            c.Circle(o + 36, o + 36, 24, White);
            motif(c, o + 36 - 17, o + 36 - 17, 34, colour);
        }
        return c.Snapshot();
    }

    public static Picture GameSquare(SKColor colour, Glyph motif)
    {
        const int s = 160;
        using var c = new Canvas(s, s);
        c.RRect(0, 0, s, s, Radius, colour);
        c.Circle(s - 30, 26, 56, Colours.Alpha(White, 0.13));
        motif(c, s / 2.0 - 46, s / 2.0 - 46, 92, White);
        return c.Snapshot();
    }

    public static Picture SubjectIcon(SKColor colour, Glyph motif)
    {
        const int s = 160;
        using var c = new Canvas(s, s);
        c.Circle(s / 2.0, s / 2.0 + 3, s / 2.0 - 4, Colours.Darken(colour, 0.15));
        c.Circle(s / 2.0, s / 2.0, s / 2.0 - 4, colour);
        c.Circle(s / 2.0 - 26, s / 2.0 - 30, 22, Colours.Alpha(White, 0.18));
        motif(c, s / 2.0 - 48, s / 2.0 - 48, 96, White);
        return c.Snapshot();
    }

    /// <summary>A medal: two ribbons, a rim of the tier's metal, the glyph on the colour, the tier's stars under it.</summary>
    public Picture Badge(Glyph glyph, int tier, SKColor colour)
    {
        const int s = 160;
        using var c = new Canvas(s, s);
        c.Polygon([(52, 90), (72, 96), (62, 152), (50, 140), (38, 146)], palette.Secondary, roundBy: 3);
        c.Polygon([(108, 90), (88, 96), (98, 152), (110, 140), (122, 146)], palette.Cancel, roundBy: 3);
        var rim = tier switch { 1 => Colours.Parse("#D08B4E"), 2 => Colours.Parse("#C9CCD6"), _ => palette.ShopPrice };
        c.Circle(80, 70, 58, Colours.Darken(rim, 0.12));
        c.Circle(80, 68, 58, rim);
        c.Circle(80, 68, 46, colour);
        glyph(c, 80 - 30, 68 - 30, 60, White);
        for (var i = 0; i < (tier is >= 1 and <= 3 ? tier : 0); i++)
            c.Star(80 - (tier - 1) * 11 + i * 22, 122, 9, 4, White, roundBy: 1);
        return c.Snapshot();
    }

    /// <summary>The login figure: a character with its hair from the avatar pieces, on a disc of the accent, a star beside.</summary>
    public static Picture LoginCharacter(SKColor accent)
    {
        using var c = new Canvas(320, 320);
        c.Circle(160, 170, 150, Colours.Lighten(accent, 0.75));
        var pieces = Avatar.Pieces().ToDictionary(p => p.Name, p => p.Svg);
        c.Paste(SvgArt.Render(pieces["base_skin2_profile"] + pieces["hair_bun_br"], 300, 300, Avatar.Size), 10, 14);
        Glyphs.Star(c, 236, 30, 64, Palette.Yellow);
        return c.Snapshot();
    }

    /// <summary>The fallback sticker of the shop: a burger on a white disc.</summary>
    public Picture Burger(int s = 160)
    {
        using var c = new Canvas(s, s);
        c.Circle(s / 2.0, s / 2.0, s / 2.0 - 2, White);
        c.Ring(s / 2.0, s / 2.0, s / 2.0 - 6, 4, Colours.Lighten(palette.ShopPrice, 0.5));
        var bun = Colours.Parse("#F2B25C");
        using (c.Within(0, 0, s, s * 0.5)) c.Circle(s / 2.0, s * 0.52, s * 0.34, bun);
        foreach (var (dx, dy) in new[] { (-18, -34), (0, -42), (18, -34), (-6, -26), (12, -24) })
            c.Ellipse(s / 2.0 + dx, s * 0.5 + dy, 3, 2, Colours.Alpha(White, 0.8));
        c.RRect(s * 0.16, s * 0.5, s * 0.84, s * 0.58, 6, Palette.Green);
        c.RRect(s * 0.18, s * 0.57, s * 0.82, s * 0.66, 6, Colours.Parse("#8A4B2A"));
        c.RRect(s * 0.2, s * 0.655, s * 0.8, s * 0.7, 4, Palette.Yellow);
        c.RRect(s * 0.18, s * 0.69, s * 0.82, s * 0.8, 14, bun);
        return c.Snapshot();
    }
}
