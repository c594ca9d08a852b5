/*
 * Turns the JSON description of a texture's sprites into a SpriteSheet, throwing
 * InvalidDataException for content it rejects. Read parses the text, takes either the explicit
 * list or the grid, and sends each rectangle through Make, which checks it before building the
 * sprite. Numbers and Whole turn untyped JSON values into numbers, and their error text names the
 * offending entry. One set of used names is shared by the Make calls of a single Read, and one bad
 * entry fails the whole sheet.
 */
using System.Numerics;

namespace Platform.Resources;

/// <summary>
/// The sprite sheet side file: {"sprites": [{"name", "rect": [x, y, w, h], "pivot"?: [x, y], "border"?: [l, b, r, t]}]}
/// or {"grid": {"width", "height", "count"?, "prefix"?}} for equal cells left to right, top to bottom.
/// </summary>
internal static class SpriteSheetFile
{
    public static SpriteSheet Read(string name, Texture texture, string text)
    {
        if (!Json.Json.TryDeserialize(text, out var value, out var error))
            throw new InvalidDataException("not valid JSON: " + error);
        if (value is not Dictionary<string, object?> doc) throw new InvalidDataException("expected a JSON object");
        var sprites = new List<Sprite>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The list wins when both keys are present; the grid is then not looked at.
        if (doc.TryGetValue("sprites", out var listValue))
        {
            if (listValue is not List<object?> list) throw new InvalidDataException("'sprites' must be a list");
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not Dictionary<string, object?> entry) throw new InvalidDataException($"sprites[{i}] must be an object");
                var spriteName = entry.GetValueOrDefault("name") as string;
                if (string.IsNullOrEmpty(spriteName)) throw new InvalidDataException($"sprites[{i}] needs a 'name'");
                var r = Numbers(entry.GetValueOrDefault("rect"), 4, $"sprites[{i}].rect");
                // The casts drop fractions, so 10.7 becomes 10; only grid values must be whole.
                var rect = new PixelRect((int)r[0], (int)r[1], (int)r[2], (int)r[3]);
                // Testing for the key, not the value, means an explicit null is rejected by
                // Numbers instead of getting the default.
                var pivot = entry.ContainsKey("pivot") ? Numbers(entry["pivot"], 2, $"sprites[{i}].pivot") : [0.5, 0.5];
                var border = entry.ContainsKey("border") ? Numbers(entry["border"], 4, $"sprites[{i}].border") : [0, 0, 0, 0];
                sprites.Add(Make(texture, rect, spriteName, new Vector2((float)pivot[0], (float)pivot[1]),
                    new Vector4((float)border[0], (float)border[1], (float)border[2], (float)border[3]), $"sprites[{i}]", names));
            }
        }
        else if (doc.GetValueOrDefault("grid") is Dictionary<string, object?> grid)
        {
            var w = Whole(grid.GetValueOrDefault("width"), "grid.width");
            var h = Whole(grid.GetValueOrDefault("height"), "grid.height");
            if (w <= 0 || h <= 0) throw new InvalidDataException("grid.width and grid.height must be positive");
            // Integer division leaves out partial cells: a width of 100 with w = 32 gives 3
            // columns. A cell larger than the image gives 0 cells, so the loop below never divides
            // by zero columns.
            var columns = texture.Width / w;
            var cells = columns * (texture.Height / h);
            var count = grid.ContainsKey("count") ? Whole(grid["count"], "grid.count") : cells;
            if (count < 0 || count > cells) throw new InvalidDataException($"grid.count {count} exceeds the {cells} cells of the image");
            var prefix = grid.GetValueOrDefault("prefix") as string ?? name + "_";
            for (var i = 0; i < count; i++)
            {
                // With 3 columns of 32x32 cells, i = 4 is column 1, row 1, so the cell starts at
                // (32, 32).
                var rect = new PixelRect(i % columns * w, i / columns * h, w, h);
                sprites.Add(Make(texture, rect, prefix + i, null, default, $"grid cell {i}", names));
            }
        }
        else
        {
            throw new InvalidDataException("expected 'sprites' or 'grid'");
        }
        return new SpriteSheet(name, texture, sprites);
    }

    private static Sprite Make(Texture texture, PixelRect rect, string name, Vector2? pivot, Vector4 border, string where,
        HashSet<string> names)
    {
        // Checked ahead of the Sprite constructor's own bounds test so that the error is an
        // InvalidDataException naming the entry.
        if (!rect.FitsIn(texture.Width, texture.Height))
            throw new InvalidDataException($"{where} ('{name}') lies outside the {texture.Width}x{texture.Height} image");
        if (!names.Add(name)) throw new InvalidDataException($"{where}: the name '{name}' is used twice");
        return new Sprite(texture, rect, name, pivot, border);
    }

    private static double[] Numbers(object? value, int count, string where)
    {
        if (value is List<object?> list && list.Count == count && list.All(v => v is double))
            return list.Select(v => (double)v!).ToArray();
        throw new InvalidDataException($"{where} must be a list of {count} numbers");
    }

    private static int Whole(object? value, string where)
    {
        // NaN fails the Floor comparison and infinity the range test, so the cast cannot overflow.
        // Negative values pass; callers check the sign.
        if (value is double d && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue) return (int)d;
        throw new InvalidDataException($"{where} must be a whole number");
    }
}
