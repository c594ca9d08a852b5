using ItemArt;
using SkiaSharp;
using Svg.Skia;

// Renders the item packages of the mini-games from the SVG drawings in Items.cs: every item a 128 x 128 picture
// under resources/Images/Game/items/{package}/{item}.png; a colourable item also its body alone in white
// ({item}_body.png), which the game tints from the round's palette. Run: dotnet run --project tools/item-art
var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Vantro", "resources"));
if (args.Length > 0) root = Path.GetFullPath(args[0]);
var output = Path.Combine(root, "Images", "Game", "items");
var count = 0;
foreach (var item in Items.All)
{
    var folder = Path.Combine(output, item.Package);
    Directory.CreateDirectory(folder);
    Render(item.Art, Path.Combine(folder, item.Name + ".png"), Items.Size);
    if (item.Body != null) Render(item.Body, Path.Combine(folder, item.Name + "_body.png"), Items.Size);
    count++;
}
foreach (var (name, svg, w, h) in Items.Pieces)
    Render(svg, Path.Combine(root, "Images", "Game", name + ".png"), w, h);
Console.WriteLine($"{count} items and {Items.Pieces.Length} pieces written under {root}/Images/Game");

static void Render(string body, string file, int width, int height = 0)
{
    if (height == 0) height = width;
    var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">{body}</svg>";
    using var document = new SKSvg();
    using var picture = document.FromSvg(svg) ?? throw new InvalidDataException("not a drawable SVG: " + file);
    var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using var surface = SKSurface.Create(info);
    surface.Canvas.Clear(SKColors.Transparent);
    surface.Canvas.DrawPicture(picture);
    using var image = surface.Snapshot();
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    using var stream = File.Create(file);
    data.SaveTo(stream);
}
