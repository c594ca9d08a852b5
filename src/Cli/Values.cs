using System.Globalization;

namespace Cli;

/// <summary>Readers of the values command lines take most often, for <see cref="Declare"/>.</summary>
public static class Values
{
    /// <summary>A whole number, negative too.</summary>
    public static int Integer(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"'{text}' is not a whole number");

    /// <summary>A whole number of 0 or more.</summary>
    public static int Count(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"'{text}' is not a whole number of 0 or more");

    /// <summary>A whole number of 1 or more.</summary>
    public static int Positive(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"'{text}' is not a whole number of 1 or more");

    /// <summary>A number of seconds (a decimal point allowed), more than 0.</summary>
    public static double Seconds(string text) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0
            ? s
            : throw new FormatException($"'{text}' is not a number of seconds");
}
