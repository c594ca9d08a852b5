namespace Vantro.Controller;

/// <summary>
/// Typed and scanned codes are outside input: both are trimmed and must be short and made only of letters, digits,
/// '-' and '_' before anything is sent. A voucher QR code carries the voucher code itself; a profile code is
/// <see cref="ProfilePrefix"/> followed by the player id.
/// </summary>
public static class ScannedText
{
    public const string ProfilePrefix = "vantro_";

    /// <summary>The longest voucher code or player id taken.</summary>
    public const int MaxLength = 64;

    /// <summary>The voucher code, trimmed; null when it is empty, too long or holds other characters.</summary>
    public static string? VoucherCode(string? text)
    {
        var code = text?.Trim() ?? "";
        return IsToken(code) ? code : null;
    }

    /// <summary>The player id of a profile code (the prefix in exactly this case); null for any other text.</summary>
    public static string? ProfileId(string? text)
    {
        var code = text?.Trim() ?? "";
        if (!code.StartsWith(ProfilePrefix, StringComparison.Ordinal)) return null;
        var id = code[ProfilePrefix.Length..];
        return IsToken(id) ? id : null;
    }

    private static bool IsToken(string text) =>
        text.Length is > 0 and <= MaxLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
