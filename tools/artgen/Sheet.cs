using System.Globalization;
using System.Text;

namespace ArtGen;

/// <summary>
/// Named pictures packed on shelves into one PNG, with its side file "name.sheet.json" of named rectangles (and the
/// nine-slice border where a picture has one): { "sprites": [ {"name": ..., "rect": [x, y, w, h]}, ... ] }.
/// </summary>
internal sealed class Sheet(string path, int width = 1024, int pad = 2)
{
    private readonly List<(string Name, Picture Picture, int[]? Border)> items = [];

    public void Add(string name, Picture picture, int[]? border = null) => items.Add((name, picture, border));

    public void Add(string name, (Picture Picture, int[] Border) nine) => items.Add((name, nine.Picture, nine.Border));

    /// <summary>Writes the sheet under the images folder; returns its pictures by name.</summary>
    public IEnumerable<(string Name, Picture Picture)> Write(string images)
    {
        int x = 0, y = 0, shelf = 0;
        var full = Math.Max(width, items.Max(i => i.Picture.Width) + pad * 2);
        var placed = new List<(string Name, Picture Picture, int[]? Border, int X, int Y)>();
        foreach (var (name, picture, border) in items)
        {
            if (x + picture.Width + pad > full) (x, y, shelf) = (0, y + shelf + pad, 0);
            placed.Add((name, picture, border, x + pad, y + pad));
            x += picture.Width + pad;
            shelf = Math.Max(shelf, picture.Height + pad);
        }
        var sheet = Picture.Blank(placed.Max(p => p.X + p.Picture.Width) + pad, y + shelf + pad);
        var json = new StringBuilder("{ \"sprites\": [\n");
        for (var i = 0; i < placed.Count; i++)
        {
            var (name, picture, border, px, py) = placed[i];
            sheet.Place(picture, px, py);
            json.Append(CultureInfo.InvariantCulture, $"  {{\"name\": \"{name}\", \"rect\": [{px}, {py}, {picture.Width}, {picture.Height}]");
            if (border != null) json.Append(", \"border\": [").Append(string.Join(", ", border)).Append(']');
            json.Append(i + 1 < placed.Count ? "},\n" : "}\n");
        }
        json.Append("] }\n");
        var file = Path.Combine(images, path);
        sheet.Save(file + ".png");
        File.WriteAllText(file + ".sheet.json", json.ToString());
        return items.Select(i => (i.Name, i.Picture));
    }
}
