using static ArtGen.SvgShapes;

namespace ArtGen;

/// <summary>
/// The pieces of the Spot the sequence scene, in the style of the board's pieces: the rails the items roll on, the
/// gate, the pipe they come out of, the exit they leave through, the display's card and the check button's eye.
/// </summary>
internal static class SurfacePieces
{
    /// <summary>Name, drawing, width, height.</summary>
    public static readonly (string Name, string Svg, int Width, int Height)[] All =
    [
        ("spot_rail", $"<rect x=\"4\" y=\"4\" width=\"632\" height=\"32\" rx=\"16\" fill=\"#B9A9F0\" stroke=\"{Ink}\" stroke-width=\"6\"/>" +
                      "<path d=\"M24 14 H616\" stroke=\"#FFFFFF\" stroke-opacity=\"0.6\" stroke-width=\"6\" stroke-linecap=\"round\"/>", 640, 40),
        ("spot_wall", $"<rect x=\"4\" y=\"4\" width=\"24\" height=\"312\" rx=\"12\" fill=\"#B9A9F0\" stroke=\"{Ink}\" stroke-width=\"6\"/>", 32, 320),
        ("spot_gate", $"<rect x=\"6\" y=\"6\" width=\"28\" height=\"148\" rx=\"14\" fill=\"#FF7A45\" stroke=\"{Ink}\" stroke-width=\"6\"/>" +
                      $"<circle cx=\"20\" cy=\"22\" r=\"8\" fill=\"#FFC53D\" stroke=\"{Ink}\" stroke-width=\"4\"/>", 40, 160),
        ("spot_pipe", $"<path d=\"M20 6 H108 V70 Q108 84 94 90 L84 122 H44 L34 90 Q20 84 20 70 Z\" fill=\"#4FC3C9\" stroke=\"{Ink}\" stroke-width=\"7\" stroke-linejoin=\"round\"/>" +
                      $"<path d=\"M10 6 H118\" stroke=\"{Ink}\" stroke-width=\"10\" stroke-linecap=\"round\"/>" +
                      "<path d=\"M40 24 V66\" stroke=\"#FFFFFF\" stroke-opacity=\"0.6\" stroke-width=\"8\" stroke-linecap=\"round\"/>", 128, 128),
        ("spot_exit", $"<path d=\"M8 184 V60 A56 56 0 0 1 120 60 V184 Z\" fill=\"#3B3355\" stroke=\"{Ink}\" stroke-width=\"6\"/>" +
                      "<path d=\"M24 184 V64 A40 40 0 0 1 104 64 V184 Z\" fill=\"#5C4F86\"/>" +
                      "<path d=\"M44 120 H84 M70 104 L86 120 L70 136\" fill=\"none\" stroke=\"#FFC53D\" stroke-width=\"8\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>", 128, 192),
        ("spot_display", "<rect x=\"6\" y=\"6\" width=\"708\" height=\"468\" rx=\"40\" fill=\"#FFFFFF\" stroke=\"#7E6BD6\" stroke-width=\"8\"/>" +
                         "<rect x=\"40\" y=\"150\" width=\"640\" height=\"180\" rx=\"28\" fill=\"#EFEAFB\"/>", 720, 480),
        ("spot_hint", "<rect x=\"4\" y=\"4\" width=\"312\" height=\"88\" rx=\"44\" fill=\"#7E6BD6\"/>" +
                      "<path d=\"M112 48 Q160 12 208 48 Q160 84 112 48 Z\" fill=\"#FFFFFF\"/><circle cx=\"160\" cy=\"48\" r=\"13\" fill=\"#7E6BD6\"/>", 320, 96),
        ("icon_eye", "<path d=\"M8 48 Q48 10 88 48 Q48 86 8 48 Z\" fill=\"#FFFFFF\"/><circle cx=\"48\" cy=\"48\" r=\"15\" fill=\"#3B3355\"/>" +
                     "<circle cx=\"54\" cy=\"42\" r=\"5\" fill=\"#FFFFFF\"/>", 96, 96),
    ];
}
