using System.Globalization;
using Platform.World;

/// <summary>Tints one part of an item (<see cref="ColorizeElement"/>'s sprite); every item has its own tint.</summary>
public class Colorize : Behaviour
{
    public SceneObject? ColorizeElement;

    public void SetColor(Color colour)
    {
        var renderer = ColorizeElement?.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Color = colour;
    }

    /// <summary>
    /// RRGGBB or RRGGBBAA, with any "0x" and "#" removed first; alpha only when exactly eight digits remain. A pair
    /// that is not hexadecimal reads as 0 (logged).
    /// </summary>
    public static Color hexToColor(string hex)
    {
        var digits = hex.Replace("0x", "").Replace("#", "");
        var alpha = digits.Length == 8 ? Pair(digits, 6) : (byte)255;
        return Color.FromBytes(Pair(digits, 0), Pair(digits, 2), Pair(digits, 4), alpha);
    }

    private static byte Pair(string digits, int at)
    {
        if (at + 2 <= digits.Length &&
            byte.TryParse(digits.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            return b;
        Log.Warning($"Colour '{digits}' is not hexadecimal RRGGBB; 00 is used for its digits {at + 1}-{at + 2}.");
        return 0;
    }
}
