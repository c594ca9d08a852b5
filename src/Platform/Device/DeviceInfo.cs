using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Platform.Runtime;

namespace Platform.Device;

/// <summary>The system language and opening web addresses in the desktop's browser.</summary>
public static class DeviceInfo
{
    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch",
        ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French",
        ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic",
        ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>Starts the program that opens a web address; tests replace it.</summary>
    internal static Func<ProcessStartInfo, bool> Launcher { get; set; } = Launch;

    /// <summary>The English name of the user's interface language ("English", "Chinese", "Italian", ...).</summary>
    public static string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    /// <summary>The English name of a culture's language; "Unknown" for the invariant culture.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var code = culture.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(code) || code == "iv" || culture.Equals(CultureInfo.InvariantCulture)) return "Unknown";
        if (LanguageNames.TryGetValue(code, out var name)) return name;
        var neutral = culture;
        while (!neutral.IsNeutralCulture && !neutral.Parent.Equals(CultureInfo.InvariantCulture)) neutral = neutral.Parent;
        var english = neutral.EnglishName;
        var paren = english.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? english[..paren] : english;
    }

    /// <summary>
    /// Opens an http or https address in the desktop's browser (xdg-open, the address as one argument, no shell).
    /// Any other scheme, or text that is not an absolute address, is refused and logged. True when the browser
    /// program was started.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryWebAddress(url, out var uri))
        {
            Log.Warning($"Device: refused to open \"{Shorten(url)}\": only http and https addresses are opened.");
            return false;
        }
        var program = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return Launcher(start);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static bool Launch(ProcessStartInfo start)
    {
        var address = start.ArgumentList.Count > 0 ? start.ArgumentList[0] : "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Info($"Device: no desktop session to open {address} in.");
            return false;
        }
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            Log.Info($"Device: opening {address}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Device: {start.FileName} could not open {address}: {e.Message}");
            return false;
        }
    }

    private static string Shorten(string? text)
    {
        if (text == null) return "";
        var s = new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return s.Length <= 120 ? s : s[..120] + "...";
    }
}
