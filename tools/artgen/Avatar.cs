/*
 * Builds the avatar art as SVG fragments, strings of shape elements with no enclosing svg tag.
 * Pieces is the way in: it walks the skin, hair and costume tables and yields a file name with its
 * drawing, one at a time as the caller asks. Character and Hair compose a drawing from a tone or a
 * style, while Costumes assembles glasses, faces, hats and neckwear with small builders such as
 * RoundGlasses and Bow. Later elements paint over earlier ones, so the order of concatenation is
 * part of each picture. The shared head and eye constants keep the separately drawn layers in
 * register.
 */
using System.Text;
using static ArtGen.SvgShapes;

namespace ArtGen;

/// <summary>
/// The avatar pieces of the shop (Images/Menu/Shop): the five characters, the hair styles and the costumes, each on one
/// 200 x 200 canvas with the head at (100, 104), radius 58, so that character, hair and costume laid on one another
/// make one figure. Drawn like the game items: the ink outline, round joins, the palette of Data/config.json.
/// </summary>
internal static class Avatar
{
    /// <summary>
    /// The side of the square canvas that the coordinates below assume. No drawing here reads it,
    /// so changing it alone rescales nothing.
    /// </summary>
    public const int Size = 200;
    /// <summary>
    /// Head centre and radius, then the eye line and the two eye centres: EY is 106, LX 79 and RX
    /// 121. Many path strings below hold the same geometry as literal numbers, for instance the
    /// hair cap from x 37 to 163 around a head from 42 to 158, so a change here must be carried
    /// into them by hand.
    /// </summary>
    private const double HX = 100, HY = 104, HR = 58, EY = HY + 2, LX = HX - 21, RX = HX + 21;
    private const string Shirt = "#4FC3C9", Purple = "#7E6BD6", Gold = "#F2A900", Red = "#E5566B", Pink = "#F78FB3";
    private const string Blue = "#3B8BEB", Green = "#58C472", Yellow = "#FFC53D", White = "#FFFFFF";

    /// <summary>
    /// The code becomes part of the file name, so "3" gives base_skin3_profile; the tone also
    /// yields the shade of ears and neck.
    /// </summary>
    private static readonly (string Code, string Tone)[] Skins =
        [("1", "#FFE0C4"), ("2", "#F5C9A0"), ("3", "#D9A066"), ("4", "#A8693F"), ("5", "#6B4226")];

    /// <summary>
    /// Keyed by the last part of a hair or beard name. bla and blk hold the same colour because the
    /// beard names use the one and the hair names the other.
    /// </summary>
    private static readonly Dictionary<string, string> HairColours = new()
    {
        ["blnd"] = "#F4C95D", ["blk"] = "#3A3346", ["br"] = "#8A5A36", ["gin"] = "#E07A3F", ["grey"] = "#B9B4C7",
        ["prpl"] = "#8E6BD6", ["bla"] = "#3A3346",
    };

    /// <summary>
    /// Each name is a style, one underscore and a key of HairColours. An unknown colour fails the
    /// lookup in Pieces, but a style that Hair has no case for simply gets the plain cap, which is
    /// how veryshort is drawn.
    /// </summary>
    private static readonly string[] HairNames =
    [
        "long_blnd", "long_blk", "long_br", "long_gin", "long_grey", "veryshort_gin", "veryshort_br", "veryshort_blk",
        "veryshort_blnd", "cowlick_gin", "cowlick_grey", "cowlick_br", "cowlick_blk", "cowlick_blnd", "bun_br", "bun_blnd",
        "bun_grey", "bob_prpl", "bob_blnd", "bob_br", "bob_gin", "flippy_blk",
    ];

    private static string Seg(double x0, double y0, double x1, double y1) => $"M{N(x0)} {N(y0)} L{N(x1)} {N(y1)}";
    /// <summary>A frame line in a colour with the ink around it, as the items' lines look.</summary>
    private static string Framed(string d, double w, string colour) => S(d, w + 4, Ink) + S(d, w, colour);

    /// <summary>Every piece: file name (without .png) and drawing; each is written at full size and as a half-size preview.</summary>
    public static IEnumerable<(string Name, string Svg)> Pieces()
    {
        // As an iterator this runs only while the caller enumerates, so a failed colour lookup
        // surfaces then and not at the call, and a second enumeration draws everything again.
        foreach (var (code, tone) in Skins) yield return ($"base_skin{code}_profile", Character(tone));
        foreach (var name in HairNames)
        {
            var parts = name.Split('_');
            yield return ("hair_" + name, Hair(parts[0], HairColours[parts[1]]));
        }
        foreach (var (name, svg) in Costumes()) yield return (name, svg);
    }

    private static string Character(string tone)
    {
        var shade = Colours.Darken(tone, 0.12);
        // Painted from back to front: shirt, neck, ears, head, then the face. The head ends at y
        // 162, so it hides the top 20 units of the neck and leaves 10 showing, and it covers the
        // inner half of the ears. The shirt runs down to y 206, past the canvas, which keeps its
        // bottom outline out of sight.
        return P("M24 206 V190 C24 166 58 156 100 156 C142 156 176 166 176 190 V206 Z", Shirt)
            + R(86, 142, 114, 172, 10, shade, Line)
            + C(HX - HR + 2, HY + 6, 13, shade) + C(HX + HR - 2, HY + 6, 13, shade) + C(HX, HY, HR, tone)
            + Dot(LX, EY, 6.5) + Dot(RX, EY, 6.5) + Dot(LX + 2, EY - 2, 2, White) + Dot(RX + 2, EY - 2, 2, White)
            + Dot(HX - 34, HY + 20, 9, Pink, 0.45) + Dot(HX + 34, HY + 20, 9, Pink, 0.45)
            + S("M87 122 Q100 134 113 122", 5, Ink);
    }

    private static string Hair(string style, string colour)
    {
        var sb = new StringBuilder();
        // These parts go in before the cap so that the cap covers their upper ends. The bun, for
        // instance, spans y 12 to 56 and the cap's top edge is at y 38, so only its upper part
        // stands out. Styles without a case add nothing here.
        switch (style)
        {
            case "long":
                sb.Append(R(HX - HR - 6, HY - 30, HX - HR + 18, HY + 74, 12, colour, Line)).Append(R(HX + HR - 18, HY - 30, HX + HR + 6, HY + 74, 12, colour, Line));
                break;
            case "bob":
                sb.Append(R(HX - HR - 7, HY - 30, HX - HR + 16, HY + 34, 11, colour, Line)).Append(R(HX + HR - 16, HY - 30, HX + HR + 7, HY + 34, 11, colour, Line));
                break;
            case "flippy":
                sb.Append(C(HX - HR - 10, HY + 20, 11, colour)).Append(C(HX + HR + 10, HY + 20, 11, colour))
                    .Append(R(HX - HR - 6, HY - 30, HX - HR + 14, HY + 20, 10, colour, Line)).Append(R(HX + HR - 14, HY - 30, HX + HR + 6, HY + 20, 10, colour, Line));
                break;
            case "bun":
                sb.Append(C(HX, HY - HR - 12, 22, colour)).Append(Dot(HX - 6, HY - HR - 18, 6, Colours.Lighten(colour, 0.25)));
                break;
        }
        // the cap over the top of the head, ending in a wavy fringe
        sb.Append(P("M37 102 C34 60 62 38 100 38 C138 38 166 60 163 102 C156 90 150 84 142 86 C132 76 120 90 100 80 C80 90 68 76 58 86 C50 84 44 90 37 102 Z", colour));
        // The curl is added after the cap, unlike the parts above, because it must lie on top of
        // it.
        if (style == "cowlick") sb.Append(Framed("M92 42 A14 14 0 1 1 116.7 51", 8, colour));
        sb.Append(S("M65.4 60.8 A30 30 0 0 1 82.2 49", 6, White, 0.45));
        return sb.ToString();
    }

    /// <summary>
    /// Draws two lenses, an arched bridge and two side pieces that end at the head's edge, x 44 and
    /// 156. The sides start at r from each eye centre and so follow the lens size, but the bridge
    /// is fixed from x 93.4 to 106.6 and meets the rims only for radii near 15 to 18. Without a
    /// tint the fill is none and the opacity has no effect.
    /// </summary>
    private static string RoundGlasses(string colour, double r, double w, string? tint = null, double tintOpacity = 0)
    {
        var sb = new StringBuilder();
        foreach (var cx in new[] { LX, RX })
            sb.Append($"<circle cx=\"{N(cx)}\" cy=\"{N(EY)}\" r=\"{N(r)}\" fill=\"{tint ?? "none"}\" fill-opacity=\"{N(tintOpacity)}\" stroke=\"{colour}\" stroke-width=\"{N(w)}\"/>");
        sb.Append(S($"M{N(HX - 6.6)} {N(EY)} A7 7 0 0 1 {N(HX + 6.6)} {N(EY)}", w, colour));
        sb.Append(S(Seg(LX - r, EY - 2, HX - HR + 2, EY - 6), w, colour)).Append(S(Seg(RX + r, EY - 2, HX + HR - 2, EY - 6), w, colour));
        return sb.ToString();
    }

    /// <summary>
    /// Lenses are 32 by 24 around each eye, so the left one spans x 63 to 95 and y 94 to 118. The
    /// tint goes under the outline, which is a path so that Framed can stroke it twice, ink first.
    /// Keep rad at 12 or less, half the height, or the straight sides run backwards between the
    /// corners.
    /// </summary>
    private static string SquareGlasses(string colour, double w, double rad, string? tint = null, double tintOpacity = 0, bool framed = false)
    {
        var sb = new StringBuilder();
        string Stroke(string d) => framed ? Framed(d, w, colour) : S(d, w, colour);
        foreach (var cx in new[] { LX, RX })
        {
            if (tint != null) sb.Append($"<rect x=\"{N(cx - 16)}\" y=\"{N(EY - 12)}\" width=\"32\" height=\"24\" rx=\"{N(rad)}\" fill=\"{tint}\" fill-opacity=\"{N(tintOpacity)}\"/>");
            var outline = $"M{N(cx - 16 + rad)} {N(EY - 12)} H{N(cx + 16 - rad)} Q{N(cx + 16)} {N(EY - 12)} {N(cx + 16)} {N(EY - 12 + rad)} V{N(EY + 12 - rad)} Q{N(cx + 16)} {N(EY + 12)} {N(cx + 16 - rad)} {N(EY + 12)} H{N(cx - 16 + rad)} Q{N(cx - 16)} {N(EY + 12)} {N(cx - 16)} {N(EY + 12 - rad)} V{N(EY - 12 + rad)} Q{N(cx - 16)} {N(EY - 12)} {N(cx - 16 + rad)} {N(EY - 12)} Z";
            sb.Append(Stroke(outline));
        }
        sb.Append(Stroke(Seg(LX + 16, EY - 3, RX - 16, EY - 3)));
        sb.Append(Stroke(Seg(LX - 16, EY - 4, HX - HR + 2, EY - 8))).Append(Stroke(Seg(RX + 16, EY - 4, HX + HR - 2, EY - 8)));
        return sb.ToString();
    }

    /// <summary>
    /// The shape is drawn in a 128 unit box whose top left lands on (x, y). The stroke is divided
    /// by the same scale that shrinks the box, so it stays 5 wide at any size: for size 32 the
    /// scale is 0.25 and the stroke 20, and 20 x 0.25 is 5.
    /// </summary>
    private static string Heart(double x, double y, double size, string fill) =>
        $"<path transform=\"translate({N(x)} {N(y)}) scale({N(size / 128)})\" d=\"M64 112 C20 82 10 60 14 42 C18 22 44 14 64 36 C84 14 110 22 114 42 C118 60 108 82 64 112 Z\" fill=\"{fill}\" stroke=\"{Ink}\" stroke-width=\"{N(5 * 128 / size)}\" stroke-linejoin=\"round\"/>";

    /// <summary>
    /// span is the reach of one wing, so the whole bow is twice as wide. The knot comes last to
    /// cover the point where the two wings meet.
    /// </summary>
    private static string Bow(double bx, double by, double span, string colour, string knot) =>
        P($"M{N(bx)} {N(by)} L{N(bx - span)} {N(by - 14)} L{N(bx - span)} {N(by + 14)} Z", colour, Thin)
        + P($"M{N(bx)} {N(by)} L{N(bx + span)} {N(by - 14)} L{N(bx + span)} {N(by + 14)} Z", colour, Thin) + C(bx, by, 7, knot, Thin);

    /// <summary>
    /// The even-odd rule turns the inner ellipse, y 120 to 142, into a hole through which the
    /// character's smile shows. The outer edge is an arc of radius 60 round the head centre, 2
    /// outside the face. The moustache halves follow, to overlap the top of the hole.
    /// </summary>
    private static string Beard(string colour) =>
        $"<path fill-rule=\"evenodd\" d=\"M41.2 116 A60 60 0 0 0 158.8 116 Z M83.75 131 A16.25 10.8 0 1 0 116.25 131 A16.25 10.8 0 1 0 83.75 131 Z\" fill=\"{colour}\" {Thin}/>"
        + E(HX - 10, HY + 18, 12, 5, colour) + E(HX + 10, HY + 18, 12, 5, colour);

    private static string Spiral(double cx)
    {
        // The radius grows by 0.55 per radian, so the filter drops only the tail and leaves no
        // gap. The last point kept is i = 57, where t is 19.95 and the radius 11.97; with half the
        // stroke it still fits the white eye of radius 14.
        var points = Enumerable.Range(0, 64).Select(i => i * 0.35).Select(t => (X: cx + (1 + t * 0.55) * Math.Cos(t), Y: EY + (1 + t * 0.55) * Math.Sin(t)))
            .Where(p => Math.Sqrt((p.X - cx) * (p.X - cx) + (p.Y - EY) * (p.Y - EY)) < 12).ToList();
        return S("M" + string.Join(" L", points.Select(p => N(p.X) + " " + N(p.Y))), 2.5, Ink);
    }

    private static IEnumerable<(string, string)> Costumes()
    {
        yield return ("cos_glasses_circlethin", RoundGlasses(Ink, 15, 3));
        // The coloured panes are 34 wide against the frame's 32 and come first, so their edges
        // disappear under the white frame.
        yield return ("cos_glasses_3d", $"<rect x=\"{N(LX - 17)}\" y=\"{N(EY - 12)}\" width=\"34\" height=\"24\" rx=\"4\" fill=\"{Red}\" fill-opacity=\"0.8\"/>"
            + $"<rect x=\"{N(RX - 17)}\" y=\"{N(EY - 12)}\" width=\"34\" height=\"24\" rx=\"4\" fill=\"{Blue}\" fill-opacity=\"0.8\"/>" + SquareGlasses(White, 5, 4, framed: true));
        yield return ("cos_glasses_aviator", string.Concat(new[] { LX, RX }.Select(cx => $"<ellipse cx=\"{N(cx)}\" cy=\"{N(EY + 2)}\" rx=\"17\" ry=\"14\" fill=\"{Ink}\" fill-opacity=\"0.85\" stroke=\"{Gold}\" stroke-width=\"3\"/>"
            + $"<ellipse cx=\"{N(cx - 5)}\" cy=\"{N(EY - 3)}\" rx=\"5\" ry=\"3\" fill=\"{White}\" fill-opacity=\"0.5\"/>"))
            + S(Seg(LX + 14, EY - 8, RX - 14, EY - 8), 3, Gold) + S(Seg(LX - 17, EY - 4, HX - HR + 2, EY - 8), 3, Gold) + S(Seg(RX + 17, EY - 4, HX + HR - 2, EY - 8), 3, Gold));
        yield return ("cos_glasses_quorb", RoundGlasses(Purple, 18, 6, Purple, 0.35));
        // The strap passes x 121 at y 108, almost through the patch's centre, and the patch is
        // drawn over it.
        yield return ("cos_glasses_eyepatch", S(Seg(HX - HR + 2, EY - 26, HX + HR - 4, EY + 14), 4, Ink) + E(RX, EY + 1, 17, 15, Ink));
        yield return ("cos_glasses_half_bl", S($"M{N(LX - 15)} {N(EY)} A15 15 0 0 1 {N(LX + 15)} {N(EY)}", 6, Blue)
            + S($"M{N(RX - 15)} {N(EY)} A15 15 0 0 1 {N(RX + 15)} {N(EY)}", 6, Blue) + S(Seg(LX + 15, EY - 2, RX - 15, EY - 2), 4, Blue));
        yield return ("cos_glasses_lime", SquareGlasses("#9BE15D", 6, 10, "#9BE15D", 0.25, framed: true));
        // The chain starts 10.2 right of and 12.4 below the lens centre, which is 16 away and
        // therefore on the rim.
        yield return ("cos_glasses_monocle", $"<circle cx=\"{N(RX)}\" cy=\"{N(EY)}\" r=\"16\" fill=\"none\" stroke=\"{Gold}\" stroke-width=\"4\"/>"
            + S($"M{N(RX + 10.2)} {N(EY + 12.4)} A24 24 0 0 1 {N(RX + 18)} {N(EY + 56.8)}", 2.5, Gold));
        yield return ("cos_glasses_retro", SquareGlasses(Ink, 7, 5));
        yield return ("cos_glasses_rose", RoundGlasses(Red, 16, 4, Pink, 0.45));
        yield return ("cos_glasses_square", SquareGlasses(Ink, 4, 3));
        // Three bars per lens at y 101, 107 and 113, reaching 13 to each side so that they end
        // within the 16 of the frame.
        yield return ("cos_glasses_shutter_gr", SquareGlasses(Green, 5, 4)
            + string.Concat(new[] { -5.0, 1, 7 }.SelectMany(dy => new[] { LX, RX }.Select(cx => S(Seg(cx - 13, EY + dy, cx + 13, EY + dy), 2.5, Green)))));
        foreach (var colour in new[] { "gin", "bla", "br", "blnd" }) yield return ("cos_face_beard_" + colour, Beard(HairColours[colour]));
        yield return ("cos_face_crazylove", Heart(LX - 16, EY - 17, 32, Red) + Heart(RX - 16, EY - 17, 32, Red));
        // White discs first, to hide the character's own eyes, then the spirals on them.
        yield return ("cos_face_delirious", C(LX, EY, 14, White, Thin) + C(RX, EY, 14, White, Thin) + Spiral(LX) + Spiral(RX));
        yield return ("cos_face_disguise", SquareGlasses(Ink, 5, 6) + E(HX, HY + 14, 10, 12, "#F5A98A") + E(HX - 11, HY + 26, 13, 6, Ink) + E(HX + 11, HY + 26, 13, 6, Ink));
        yield return ("cos_face_lips_red", E(HX, HY + 22, 14, 7, Red) + S(Seg(HX - 10, HY + 22, HX + 10, HY + 22), 2, Colours.Darken(Red, 0.3)));
        yield return ("cos_face_moustache_br", E(HX - 11, HY + 19, 13, 6, HairColours["br"]) + E(HX + 11, HY + 19, 13, 6, HairColours["br"]));
        // The slanted ends are arcs of radius 61 round the head centre, so the band follows the
        // head 3 units outside it.
        yield return ("cos_head_band_red", P("M51.5 67 H148.5 A61 61 0 0 1 156.5 81 H43.5 A61 61 0 0 1 51.5 67 Z", Red, Thin));
        yield return ("cos_head_bow_prpl", Bow(HX + 34, HY - 50, 22, Purple, Colours.Lighten(Purple, 0.3)));
        const string brown = "#8A5A36";
        yield return ("cos_head_aviator", R(HX - HR - 8, HY - 24, HX - HR + 8, HY + 24, 8, brown) + R(HX + HR - 8, HY - 24, HX + HR + 8, HY + 24, 8, brown)
            + P("M37.1 88 A64 64 0 0 1 162.9 88 Z", brown)
            + C(HX - 18, HY - 40, 13, Gold, Thin) + C(HX + 18, HY - 40, 13, Gold, Thin) + Dot(HX - 18, HY - 40, 8, Shirt, 0.9) + Dot(HX + 18, HY - 40, 8, Shirt, 0.9));
        // Brim, crown, ribbon: the crown's flat base at y 60 lies over the brim's middle, and the
        // ribbon must come after the crown to be seen.
        yield return ("cos_head_bowler", E(HX, HY - 42, 76, 11, Ink) + P("M54 60 A46 46 0 0 1 146 60 Z", Ink, Thin) + S(Seg(HX - 44, HY - 50, HX + 44, HY - 50), 6, Red));
        yield return ("cos_head_crown_royal", P("M56 62 L52 12 L76 38 L100 6 L124 38 L148 12 L144 62 Z", Gold)
            + C(HX - 22, HY - 52, 5, Red, Thin) + C(HX, HY - 52, 5, Shirt, Thin) + C(HX + 22, HY - 52, 5, Red, Thin));
        const string grey = "#6E6787";
        yield return ("cos_head_fedora", E(HX, HY - 44, 82, 12, grey) + R(HX - 44, HY - 96, HX + 44, HY - 44, 22, grey)
            + E(HX, HY - 92, 20, 5, Colours.Darken(grey, 0.2)) + R(HX - 44, HY - 62, HX + 44, HY - 50, 3, Ink));
        // The brim, y 62 to 74, is drawn last and covers the dome's base line at y 70 and the foot
        // of the ridge.
        yield return ("cos_head_hardhat", P("M44 70 A56 56 0 0 1 156 70 Z", Yellow) + R(HX - 6, HY - 88, HX + 6, HY - 40, 5, Colours.Lighten(Yellow, 0.35))
            + R(HX - 72, HY - 42, HX + 72, HY - 30, 6, Colours.Darken(Yellow, 0.08)));
        yield return ("cos_head_pilot", R(HX - 52, HY - 88, HX + 52, HY - 48, 20, "#2E3A6B") + E(HX + 10, HY - 46, 60, 9, Ink) + C(HX, HY - 70, 8, Gold, Thin));
        // The chain hangs down to about y 188, and the heart, whose box spans y 174 to 198, is
        // laid over its lowest point.
        yield return ("cos_neck_jewellery_goldheart", S("M130.8 168.4 A34 34 0 0 1 69.2 168.4", 3, Gold) + Heart(HX - 12, HY + 70, 24, Gold));
        yield return ("cos_neck_bowtie_spotty", Bow(HX, HY + 74, 26, Red, Colours.Darken(Red, 0.15))
            + string.Concat(new[] { (-17, -5), (-13, 7), (15, -6), (18, 6) }.Select(o => Dot(HX + o.Item1, HY + 74 + o.Item2, 2.6, White))));
    }
}
