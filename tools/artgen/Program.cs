using ItemArt;
using SkiaSharp;
using Svg.Skia;

// Renders the item packages of the mini-games from the SVG drawings in Items.cs: every item a 128 x 128 picture
// under resources/Images/Game/items/{package}/{item}.png; a colourable item also its body alone in white
// ({item}_body.png), which the game tints from the round's palette; then the avatar pieces of Avatar.cs under
// resources/Images/Menu/Shop/{piece}.png (200 x 200) and {piece}_preview.png (100 x 100).
// Run: dotnet run --project tools/item-art [resources folder]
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
foreach (var (name, svg, w, h) in Items.Pieces.Concat(SurfacePieces.All))
    Render(svg, Path.Combine(root, "Images", "Game", name + ".png"), w, h);
Console.WriteLine($"{count} items and {Items.Pieces.Length + SurfacePieces.All.Length} pieces written under {root}/Images/Game");
var shop = Path.Combine(root, "Images", "Menu", "Shop");
Directory.CreateDirectory(shop);
var avatars = 0;
foreach (var (name, svg) in Avatar.Pieces())
{
    Render(svg, Path.Combine(shop, name + ".png"), Avatar.Size, Avatar.Size, Avatar.Size);
    Render(svg, Path.Combine(shop, name + "_preview.png"), Avatar.Size / 2, Avatar.Size / 2, Avatar.Size);
    avatars++;
}
Console.WriteLine($"{avatars} avatar pieces written under {shop}");

// The drawing of a square or a width x height canvas; a view larger than the width draws a view x view drawing smaller.
static void Render(string body, string file, int width, int height = 0, int view = 0)
{
    if (height == 0) height = width;
    var box = view == 0 ? $"0 0 {width} {height}" : $"0 0 {view} {view}";
    var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"{box}\">{body}</svg>";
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
