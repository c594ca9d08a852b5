/*
 * Holds the game's artwork as SVG fragments in strings; nothing is rendered here, and the
 * fragments have no enclosing svg element. The rows of the four item tables are built at type
 * initialisation, and All joins them into one list. Rows made through Tinted get two layers, an
 * unfilled outline with its details in Art and a white silhouette in Body; rows made with new
 * leave Body null and carry their colours in Art. Later elements paint over earlier ones, so the
 * order of each concatenation is part of the drawing. Pieces stays outside All and gives a width
 * and height with each drawing.
 */
using static ArtGen.SvgShapes;

namespace ArtGen;

/// <summary>An item of a package: its drawing, and for a colourable item the body that takes the round's colour.</summary>
internal sealed record Item(string Package, string Name, string Art, string? Body = null);

/// <summary>
/// The drawings, in the app's style: the ink of the text (#3B3355), one line weight (8 on 128), round joins, the
/// palette of Data/config.json for the game pieces. Fruit and animals keep their own colours; shapes and vehicles
/// are colourable (the body is drawn white apart and tinted in the game).
/// </summary>
internal static class Items
{
    /// <summary>
    /// Side of the square grid on which the items are plotted, with (0, 0) at the top left and y
    /// running down. The coordinates in the tables are literal numbers, so changing this value
    /// alone does not rescale them. A stroke spreads half its width to both sides of its path, so
    /// paths need a margin: the circle runs from 14 to 114.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// An open stroke such as a stem, a whisker or a mouth. The fill must be switched off, because
    /// SVG fills even an open path, in black by default: the frog's mouth would become a solid lens
    /// between its curve and the chord from (38, 86) to (90, 86). One string may hold several
    /// strokes, each started by its own M, as the cat's four whiskers do. The text goes into the
    /// attribute unescaped, so it must contain no double quote.
    /// </summary>
    private static string L(string d) => $"<path d=\"{d}\" fill=\"none\" {Thin}/>";

    /// <summary>A colourable item: the outline over a body of the same shape (white, tinted in the game), plus details.</summary>
    private static Item Tinted(string package, string name, string shape, string details = "") =>
        new(package, name, $"<path d=\"{shape}\" fill=\"none\" {Line}/>" + details, $"<path d=\"{shape}\" fill=\"#FFFFFF\"/>");

    /// <summary>
    /// Each path serves twice, as the outline and as the white body, so an edit here keeps the two
    /// aligned. The circle is one arc that stops at x = 63.9 and lets Z close the gap, because SVG
    /// drops an arc whose start and end are the same point. The moon goes out on a radius of 52 and
    /// returns on 42; its tips are about 80 apart, so an inner radius under 40 could not span them
    /// and the renderer would enlarge it.
    /// </summary>
    private static readonly Item[] Shapes =
    [
        Tinted("shapes", "circle", "M64 14 A50 50 0 1 1 63.9 14 Z"),
        Tinted("shapes", "square", "M28 18 H100 Q110 18 110 28 V100 Q110 110 100 110 H28 Q18 110 18 100 V28 Q18 18 28 18 Z"),
        Tinted("shapes", "triangle", "M64 14 L114 106 Q116 112 108 112 H20 Q12 112 14 106 Z"),
        Tinted("shapes", "star", "M64 10 L78 46 L116 48 L86 72 L97 110 L64 88 L31 110 L42 72 L12 48 L50 46 Z"),
        Tinted("shapes", "heart", "M64 112 C20 82 10 60 14 42 C18 22 44 14 64 36 C84 14 110 22 114 42 C118 60 108 82 64 112 Z"),
        Tinted("shapes", "diamond", "M64 10 L112 64 L64 118 L16 64 Z"),
        Tinted("shapes", "hexagon", "M38 16 H90 L116 64 L90 112 H38 L12 64 Z"),
        Tinted("shapes", "moon", "M84 14 A52 52 0 1 0 114 88 A42 42 0 1 1 84 14 Z"),
        Tinted("shapes", "plus", "M48 14 H80 V48 H114 V80 H80 V114 H48 V80 H14 V48 H48 Z"),
        Tinted("shapes", "pentagon", "M64 12 L116 50 L96 112 H32 L12 50 Z"),
    ];

    /// <summary>
    /// Body stays null here, so the colours written in each row are final. Details follow the part
    /// they lie on: the cherry's leaf comes after the stalks and covers the point (74, 16) where
    /// they meet. In the watermelon the last red path repeats the flesh without a stroke, covering
    /// what was painted inside that edge before it; the seeds have to come after it or they would
    /// vanish.
    /// </summary>
    private static readonly Item[] Fruit =
    [
        new("fruit", "apple", P("M64 40 C40 24 14 40 18 70 C22 100 44 118 64 108 C84 118 106 100 110 70 C114 40 88 24 64 40 Z", "#E5566B")
            + L("M64 40 C62 28 66 18 72 12") + P("M68 26 C78 14 94 14 100 20 C92 30 78 32 68 26 Z", "#58C472")),
        new("fruit", "banana", P("M18 34 C22 86 62 110 108 88 C114 84 112 76 104 78 C68 88 40 70 34 32 C33 24 18 24 18 34 Z", "#FFC53D")
            + L("M22 30 L18 20")),
        new("fruit", "cherry", C(40, 90, 20, "#D7263D") + C(86, 96, 20, "#D7263D") + L("M40 70 C46 46 58 28 74 16 M86 76 C84 50 78 32 74 16")
            + P("M74 16 C86 8 104 12 108 20 C96 26 84 24 74 16 Z", "#58C472")),
        new("fruit", "grapes", C(46, 50, 14, "#7E6BD6") + C(74, 50, 14, "#7E6BD6") + C(60, 72, 14, "#7E6BD6") + C(34, 74, 14, "#7E6BD6")
            + C(86, 74, 14, "#7E6BD6") + C(48, 96, 14, "#7E6BD6") + C(74, 96, 14, "#7E6BD6") + L("M60 36 L62 18")
            + P("M62 24 C72 12 90 14 94 22 C84 30 72 30 62 24 Z", "#58C472")),
        new("fruit", "lemon", P("M16 66 C16 40 40 24 64 24 C88 24 112 40 112 66 C112 90 88 106 64 106 C40 106 16 90 16 66 Z", "#FFE066")
            + P("M10 66 L18 60 L18 72 Z", "#FFE066") + P("M118 66 L110 60 L110 72 Z", "#FFE066")),
        new("fruit", "orange", C(64, 70, 44, "#FF9F1C") + Dot(64, 30, 5) + P("M64 28 C70 14 88 12 94 18 C86 28 74 30 64 28 Z", "#58C472")
            + Dot(46, 62, 3) + Dot(80, 80, 3) + Dot(58, 92, 3)),
        new("fruit", "pear", P("M64 22 C50 22 48 40 46 52 C30 62 22 80 28 96 C36 116 92 116 100 96 C106 80 98 62 82 52 C80 40 78 22 64 22 Z", "#9BE15D")
            + L("M64 22 L66 10")),
        new("fruit", "strawberry", P("M22 44 C22 30 106 30 106 44 C106 70 84 108 64 116 C44 108 22 70 22 44 Z", "#E5566B")
            + P("M34 38 L48 22 L56 34 L64 16 L72 34 L80 22 L94 38 Z", "#58C472")
            + Dot(46, 58, 3.5) + Dot(66, 54, 3.5) + Dot(84, 60, 3.5) + Dot(54, 76, 3.5) + Dot(76, 78, 3.5) + Dot(64, 96, 3.5)),
        new("fruit", "watermelon", P("M12 44 H116 C116 80 92 108 64 108 C36 108 12 80 12 44 Z", "#58C472")
            + P("M24 44 H104 C104 72 86 96 64 96 C42 96 24 72 24 44 Z", "#F25F5C")
            + $"<path d=\"M24 44 H104 C104 72 86 96 64 96 C42 96 24 72 24 44 Z\" fill=\"#F25F5C\" stroke=\"none\"/>"
            + Dot(48, 60, 4) + Dot(64, 70, 4) + Dot(80, 60, 4) + Dot(64, 54, 4)),
        new("fruit", "pineapple", P("M38 78 C38 54 90 54 90 78 C90 106 78 118 64 118 C50 118 38 106 38 78 Z", "#FFC53D")
            + L("M46 66 L82 102 M82 66 L46 102 M40 84 L60 64 M88 84 L68 64")
            + P("M64 58 L46 30 L58 36 L64 10 L70 36 L82 30 Z", "#58C472")),
    ];

    /// <summary>
    /// The faces seen from the front are mirrored about x = 64, so a feature moved at x needs its
    /// twin at 128 - x: the bear's eyes sit at 46 and 82. Order decides what overlaps: the bear,
    /// the rabbit and the mouse list their ears before the head, which hides the ears' bases, while
    /// the dog and the pig list them after it, so they lie on top.
    /// </summary>
    private static readonly Item[] Animals =
    [
        new("animals", "cat", P("M24 26 L44 44 H84 L104 26 L106 74 C106 100 88 114 64 114 C40 114 22 100 22 74 Z", "#FFB347")
            + Dot(48, 72) + Dot(80, 72) + P("M58 86 H70 L64 92 Z", "#E5566B") + L("M38 88 L14 84 M38 94 L16 98 M90 88 L114 84 M90 94 L112 98")),
        new("animals", "dog", P("M34 40 C34 24 94 24 94 40 L96 88 C96 106 80 116 64 116 C48 116 32 106 32 88 Z", "#C8956D")
            + P("M34 36 C18 36 12 60 18 76 C26 80 34 70 36 56 Z", "#8A5A44") + P("M94 36 C110 36 116 60 110 76 C102 80 94 70 92 56 Z", "#8A5A44")
            + Dot(50, 64) + Dot(78, 64) + E(64, 88, 10, 7, Ink, Line) + L("M64 95 V102")),
        new("animals", "fish", P("M16 64 C32 36 72 30 96 60 L118 40 L114 64 L118 88 L96 68 C72 98 32 92 16 64 Z", "#4FC3C9")
            + Dot(40, 58) + L("M60 46 C68 56 68 72 60 82")),
        new("animals", "bird", C(64, 70, 42, "#FFC53D") + Dot(50, 60) + Dot(78, 60) + P("M54 74 H74 L64 88 Z", "#FF7A45")
            + L("M58 28 C60 18 68 16 72 24")),
        new("animals", "frog", E(64, 78, 48, 36, "#58C472", Line) + C(40, 40, 16, "#58C472") + C(88, 40, 16, "#58C472")
            + C(40, 40, 7, "#FFFFFF") + C(88, 40, 7, "#FFFFFF") + L("M38 86 C52 98 76 98 90 86")),
        new("animals", "pig", C(64, 68, 46, "#F78FB3") + P("M28 34 L24 10 L46 24 Z", "#F78FB3") + P("M100 34 L104 10 L82 24 Z", "#F78FB3")
            + E(64, 82, 20, 14, "#F4A6C0", Line) + Dot(56, 82, 4) + Dot(72, 82, 4) + Dot(46, 56) + Dot(82, 56)),
        new("animals", "bear", C(30, 34, 16, "#8A5A44") + C(98, 34, 16, "#8A5A44") + C(64, 70, 46, "#8A5A44")
            + E(64, 86, 20, 16, "#E8C39E", Line) + E(64, 80, 8, 6, Ink, Line) + Dot(46, 60) + Dot(82, 60)),
        new("animals", "rabbit", E(46, 32, 12, 28, "#FFFFFF", Line) + E(82, 32, 12, 28, "#FFFFFF", Line) + C(64, 82, 38, "#FFFFFF")
            + Dot(50, 78) + Dot(78, 78) + P("M58 90 H70 L64 96 Z", "#F78FB3")),
        new("animals", "owl", P("M22 40 L40 20 L54 32 H74 L88 20 L106 40 V86 C106 106 88 118 64 118 C40 118 22 106 22 86 Z", "#7E6BD6")
            + C(46, 56, 15, "#FFFFFF") + C(82, 56, 15, "#FFFFFF") + Dot(46, 56, 7) + Dot(82, 56, 7) + P("M58 72 H70 L64 84 Z", "#FFC53D")),
        new("animals", "mouse", C(32, 40, 22, "#B8B5C8") + C(96, 40, 22, "#B8B5C8") + P("M20 78 C20 54 108 54 108 78 C108 96 88 112 64 116 C40 112 20 96 20 78 Z", "#B8B5C8")
            + Dot(50, 78) + Dot(78, 78) + C(64, 100, 6, "#F78FB3")),
    ];

    /// <summary>
    /// The white hub is added second so that it shows on the ink, and its radius follows the
    /// wheel's: 12 gives 4.8, and the tractor's 22 gives 8.8. Wheels are passed as details, which
    /// puts them in Art and not in the tinted body.
    /// </summary>
    private static string Wheel(double x, double y, double r = 12) => C(x, y, r, Ink) + $"<circle cx=\"{N(x)}\" cy=\"{N(y)}\" r=\"{N(r / 2.5)}\" fill=\"#FFFFFF\"/>";
    /// <summary>
    /// Keeps the glass one colour across the vehicles. The rocket's round porthole does not come
    /// through here and repeats the same colour value by hand, so a change of glass colour has to
    /// be made in both places.
    /// </summary>
    private static string Window(string d) => P(d, "#BDE0FE");

    /// <summary>
    /// The first path of a row takes the tint and the rest keeps its own colours, which is why the
    /// boat's sail and the rocket's flame are details. A first path may hold several closed parts,
    /// such as the truck's box and its cab, and they are outlined and tinted together. The details
    /// are drawn over the outline, so wheels and windows hide the stretches of line they cross.
    /// </summary>
    private static readonly Item[] Vehicles =
    [
        Tinted("vehicles", "car", "M12 88 V70 Q12 62 20 60 L34 56 L48 36 Q52 32 58 32 H84 Q90 32 94 38 L106 58 Q116 60 116 70 V88 Z",
            Window("M52 56 L60 40 H80 L90 56 Z") + Wheel(36, 90) + Wheel(92, 90)),
        Tinted("vehicles", "bus", "M12 30 Q12 22 20 22 H108 Q116 22 116 30 V94 H12 Z",
            Window("M22 34 H44 V56 H22 Z") + Window("M54 34 H76 V56 H54 Z") + Window("M86 34 H106 V56 H86 Z") + Wheel(34, 96) + Wheel(94, 96)),
        Tinted("vehicles", "truck", "M10 40 H72 V92 H10 Z M72 56 H96 L114 74 V92 H72 Z",
            Window("M80 62 H94 L106 74 H80 Z") + Wheel(30, 94) + Wheel(94, 94)),
        Tinted("vehicles", "train", "M14 40 H58 V24 H88 V40 H104 Q114 40 114 50 V94 H14 Z",
            Window("M64 30 H82 V50 H64 Z") + P("M20 24 H40 V40 H20 Z", Ink) + Wheel(34, 96) + Wheel(64, 96) + Wheel(94, 96)),
        Tinted("vehicles", "boat", "M10 70 H118 L100 104 H28 Z",
            P("M60 64 V14 L96 58 Z", "#FFFFFF") + L("M60 14 V70") + L("M8 116 C22 108 34 124 48 116 C62 108 74 124 88 116 C102 108 112 122 120 116")),
        Tinted("vehicles", "plane", "M10 60 C10 52 20 50 30 50 H104 C114 50 120 56 120 64 C120 72 114 76 104 76 H30 C20 76 10 70 10 60 Z M54 50 L40 16 H54 L78 50 Z M54 76 L40 110 H54 L78 76 Z M14 58 L8 36 H20 L30 52 Z",
            Window("M96 56 H108 Q112 58 112 62 H96 Z")),
        Tinted("vehicles", "rocket", "M64 8 C84 24 90 50 88 84 H40 C38 50 44 24 64 8 Z M40 70 L20 96 V106 L40 94 Z M88 70 L108 96 V106 L88 94 Z",
            C(64, 50, 11, "#BDE0FE") + P("M50 86 H78 L72 116 L64 106 L56 116 Z", "#FF7A45")),
        Tinted("vehicles", "helicopter", "M18 62 C18 44 40 40 62 40 C84 40 96 52 96 66 C96 82 82 88 62 88 C40 88 18 80 18 62 Z M94 60 H120 V70 H94 Z",
            Window("M26 62 C26 52 38 48 52 48 V66 H28 Z") + L("M56 40 V28 M20 28 H94 M44 88 V100 M76 88 V100 M30 104 H92 M116 54 V76")),
        Tinted("vehicles", "tractor", "M12 56 H56 V30 H92 V56 H106 V90 H12 Z",
            Window("M62 36 H86 V56 H62 Z") + Wheel(30, 90, 14) + Wheel(84, 84, 22)),
        Tinted("vehicles", "scooter", "M24 84 H90 L100 48 H110 V40 H92 L82 84 Z M30 70 H70 V84 H30 Z",
            Wheel(30, 96, 12) + Wheel(96, 96, 12)),
    ];

    /// <summary>
    /// Must stay below the four tables: static fields are initialised in textual order, so placed
    /// above them it would spread arrays that are still null and the type would fail to initialise.
    /// The order is that of the tables, ten items each, so the cat is at index 20. A new table
    /// appears in the list only once it is spread here.
    /// </summary>
    public static readonly Item[] All = [.. Shapes, .. Fruit, .. Animals, .. Vehicles];

    /// <summary>The board's and the HUD's own pieces: name, drawing, width, height.</summary>
    public static readonly (string Name, string Svg, int Width, int Height)[] Pieces =
    [
        ("cell", "<rect x=\"6\" y=\"6\" width=\"116\" height=\"116\" rx=\"24\" fill=\"#FFFFFF\" fill-opacity=\"0.8\" stroke=\"#D8D2EA\" stroke-width=\"4\"/>", 128, 128),
        ("slot", "<rect x=\"6\" y=\"6\" width=\"116\" height=\"116\" rx=\"24\" fill=\"#EFEAFB\" stroke=\"#7E6BD6\" stroke-width=\"6\" stroke-dasharray=\"14 10\"/>", 128, 128),
        ("panel", "<rect x=\"8\" y=\"8\" width=\"624\" height=\"544\" rx=\"44\" fill=\"#FFFFFF\" stroke=\"#7E6BD6\" stroke-width=\"8\"/>", 640, 560),
        ("underline", "<rect x=\"4\" y=\"4\" width=\"312\" height=\"16\" rx=\"8\" fill=\"#FFC53D\"/>", 320, 24),
        ("marker", "<circle cx=\"32\" cy=\"32\" r=\"24\" fill=\"#FFFFFF\" stroke=\"#D8D2EA\" stroke-width=\"6\"/>", 64, 64),
        ("marker_correct", "<circle cx=\"32\" cy=\"32\" r=\"24\" fill=\"#58C472\"/><path d=\"M20 33 L29 42 L45 24\" fill=\"none\" stroke=\"#FFFFFF\" stroke-width=\"7\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>", 64, 64),
        ("marker_incorrect", "<circle cx=\"32\" cy=\"32\" r=\"24\" fill=\"#E5566B\"/><path d=\"M22 22 L42 42 M42 22 L22 42\" fill=\"none\" stroke=\"#FFFFFF\" stroke-width=\"7\" stroke-linecap=\"round\"/>", 64, 64),
        ("tray", "<rect x=\"6\" y=\"6\" width=\"436\" height=\"204\" rx=\"30\" fill=\"#FFFFFF\" fill-opacity=\"0.45\" stroke=\"#D8D2EA\" stroke-width=\"5\"/><path d=\"M40 188 H408\" stroke=\"#D8D2EA\" stroke-width=\"5\" stroke-linecap=\"round\" stroke-dasharray=\"2 18\"/>", 448, 216),
        ("icon_pause", "<path d=\"M34 24 V72 M62 24 V72\" stroke=\"#FFFFFF\" stroke-width=\"14\" stroke-linecap=\"round\"/>", 96, 96),
        ("icon_play", "<path d=\"M34 22 L74 48 L34 74 Z\" fill=\"#FFFFFF\" stroke=\"#FFFFFF\" stroke-width=\"8\" stroke-linejoin=\"round\"/>", 96, 96),
        ("icon_info", "<circle cx=\"48\" cy=\"24\" r=\"8\" fill=\"#FFFFFF\"/><path d=\"M48 42 V74\" stroke=\"#FFFFFF\" stroke-width=\"14\" stroke-linecap=\"round\"/>", 96, 96),
        ("icon_exit", "<path d=\"M28 28 L68 68 M68 28 L28 68\" stroke=\"#FFFFFF\" stroke-width=\"14\" stroke-linecap=\"round\"/>", 96, 96),
        ("icon_life", "<path d=\"M48 84 C16 62 8 46 11 32 C14 17 33 11 48 28 C63 11 82 17 85 32 C88 46 80 62 48 84 Z\" fill=\"#E5566B\" stroke=\"#3B3355\" stroke-width=\"6\" stroke-linejoin=\"round\"/>", 96, 96),
    ];
}
