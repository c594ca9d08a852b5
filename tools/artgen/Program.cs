using ArtGen;

// Draws every picture of the app under resources/Images, the same bytes on every run:
// - the item packages of the mini-games from the SVG drawings of Items.cs: every item a 128 x 128 picture under
//   Images/Game/items/{package}/{item}.png, a colourable item also its body alone in white ({item}_body.png), which
//   the game tints from the round's palette; the board's and the scenes' pieces (Items.Pieces, SurfacePieces) under
//   Images/Game;
// - the avatar pieces of Avatar.cs under Images/Menu/Shop/{piece}.png (200 x 200) and {piece}_preview.png (100 x 100);
// - the interface art of InterfaceArt (icons, sheets, backgrounds, badges, tiles) in the colours of Data/config.json.
// Run: dotnet run --project tools/artgen [resources folder] [--contact FILE]
var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Vantro", "resources"));
string? contact = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--contact" && i + 1 < args.Length) contact = Path.GetFullPath(args[++i]);
    else root = Path.GetFullPath(args[i]);
}
var images = Path.Combine(root, "Images");
var game = Path.Combine(images, "Game");
foreach (var item in Items.All)
{
    var folder = Path.Combine(game, "items", item.Package);
    SvgArt.Render(item.Art, Items.Size).Save(Path.Combine(folder, item.Name + ".png"));
    if (item.Body != null) SvgArt.Render(item.Body, Items.Size).Save(Path.Combine(folder, item.Name + "_body.png"));
}
foreach (var (name, svg, w, h) in Items.Pieces.Concat(SurfacePieces.All))
    SvgArt.Render(svg, w, h).Save(Path.Combine(game, name + ".png"));
var shop = Path.Combine(images, "Menu", "Shop");
var avatars = 0;
foreach (var (name, svg) in Avatar.Pieces())
{
    SvgArt.Render(svg, Avatar.Size, Avatar.Size, Avatar.Size).Save(Path.Combine(shop, name + ".png"));
    SvgArt.Render(svg, Avatar.Size / 2, Avatar.Size / 2, Avatar.Size).Save(Path.Combine(shop, name + "_preview.png"));
    avatars++;
}
var shown = new InterfaceArt(Palette.Load(Path.Combine(root, "Data", "config.json"))).Write(images);
if (contact != null) ContactSheet.Write(contact, shown);
Console.WriteLine($"{shown.Count} interface pictures, {Items.All.Length} items, {Items.Pieces.Length + SurfacePieces.All.Length} pieces and {avatars} avatar pieces written under {images}");
