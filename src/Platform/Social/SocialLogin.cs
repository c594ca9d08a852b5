using System.Diagnostics;
using Platform.Device;
using Platform.Runtime;
using Platform.Storage;
using JsonCodec = Platform.Json.Json;

namespace Platform.Social;

/// <summary>
/// The desktop stand-in of the social network's sign-in kit: initialise, activate, log in with read permissions,
/// is-logged-in and the current access token. It signs in to a local identity (the one configured in
/// "social-identity.json" of the data folder, else the desktop user's name), chosen in a desktop dialog when the
/// zenity program is there and a display is open; it never reaches the real network. The tokens come from
/// <see cref="TokenIssuer"/>, which the program wires to the backend it talks to.
/// </summary>
public static class SocialLogin
{
    private static bool _initialized;
    private static SocialAccessToken? _token;
    private static Action<bool>? _onHideUnity;

    static SocialLogin()
    {
        Engine.Resetting += ResetForTests;
    }

    /// <summary>Issues a token for an identity; null when no backend accepts social tokens here.</summary>
    public static Func<SocialIdentity, string?>? TokenIssuer { get; set; }

    /// <summary>The identity to sign in to; null reads the configured one.</summary>
    public static SocialIdentity? Identity { get; set; }

    /// <summary>Whether a desktop dialog may ask for the name (off when headless).</summary>
    public static bool UseDialog { get; set; } = true;

    /// <summary>Permissions of the last log-in.</summary>
    public static IReadOnlyList<string> GrantedPermissions { get; private set; } = [];

    public static bool IsInitialized => _initialized;

    public static bool IsLoggedIn => _token != null && _token.ExpirationTime > WallClock.UtcNow;

    public static SocialAccessToken? CurrentAccessToken => IsLoggedIn ? _token : null;

    /// <summary>Initialises the kit; the first callback runs once it is ready, the second when it hides or shows the app.</summary>
    public static void Init(Action? onInitComplete, Action<bool>? onHideUnity)
    {
        _initialized = true;
        _onHideUnity = onHideUnity;
        MainThread.Post(() => onInitComplete?.Invoke());
    }

    /// <summary>Reports the app's activation (nothing to report locally).</summary>
    public static void ActivateApp()
    {
    }

    /// <summary>Logs in to the local identity; the answer arrives on the main thread.</summary>
    public static void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        var granted = permissions.ToList();
        var configured = Identity ?? ConfiguredIdentity();
        if (UseDialog && DialogAvailable())
        {
            // The dialog covers the app: it counts as hidden until the dialog closes.
            _onHideUnity?.Invoke(false);
            BackgroundWork.Run(() => AskName(configured.Name), configured.Name, name => MainThread.Post(() =>
            {
                _onHideUnity?.Invoke(true);
                Finish(name == null ? null : configured with { Name = name }, granted, callback);
            }));
            return;
        }
        MainThread.Post(() => Finish(configured, granted, callback));
    }

    private static void Finish(SocialIdentity? identity, List<string> permissions, Action<SocialLoginResult> callback)
    {
        if (identity == null)
        {
            callback(new SocialLoginResult(true, null, null));
            return;
        }
        var issued = TokenIssuer?.Invoke(identity);
        if (issued == null)
        {
            callback(new SocialLoginResult(false, "The social sign-in is not available here.", null));
            return;
        }
        _token = new SocialAccessToken(issued, identity.Id, WallClock.UtcNow.AddMinutes(55));
        GrantedPermissions = permissions;
        callback(new SocialLoginResult(false, null, _token));
    }

    public static void LogOut() => _token = null;

    /// <summary>The identity in "social-identity.json" ({"id", "name", "email"}), else one named after the desktop user.</summary>
    public static SocialIdentity ConfiguredIdentity()
    {
        var file = Path.Combine(DataPaths.Root, IdentityFileName);
        try
        {
            if (ReadSmallFile(file) is { } text && JsonCodec.DeserializeObject(text) is { } data &&
                data.GetValueOrDefault("name") is string name && name.Trim().Length > 0)
            {
                var id = data.GetValueOrDefault("id") as string;
                return new SocialIdentity(string.IsNullOrWhiteSpace(id) ? "local:" + name.Trim() : id.Trim(), name.Trim(),
                    data.GetValueOrDefault("email") as string);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Social sign-in: " + file + " could not be read: " + e.Message);
        }
        var user = Environment.UserName is { Length: > 0 } u ? u : "Player";
        return new SocialIdentity("local:" + user, user, null);
    }

    internal const string IdentityFileName = "social-identity.json";

    /// <summary>The identity file holds three short texts: a larger one (or a device that never ends) is not read.</summary>
    internal const int MaxIdentityFileBytes = 64 * 1024;

    private static string? ReadSmallFile(string file)
    {
        if (!File.Exists(file)) return null;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxIdentityFileBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxIdentityFileBytes)
        {
            Log.Warning("Social sign-in: " + file + " is larger than an identity; it was not read.");
            return null;
        }
        return new System.Text.UTF8Encoding(false).GetString(buffer, 0, length).TrimStart('\uFEFF');
    }

    private static bool DialogAvailable()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        return ProgramPath.Find("zenity") != null;
    }

    /// <summary>The name typed in the dialog; null when it was cancelled.</summary>
    private static string? AskName(string suggested)
    {
        var start = new ProcessStartInfo("zenity")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--entry", "--title=Sign in", "--text=Sign in as (local identity):", "--entry-text=" + suggested })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start);
        if (process == null) return suggested;
        var text = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        if (process.ExitCode != 0) return null;
        return text.Length > 0 ? text : suggested;
    }

    internal static void ResetForTests()
    {
        _initialized = false;
        _token = null;
        _onHideUnity = null;
        GrantedPermissions = [];
    }
}
