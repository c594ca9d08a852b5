using Platform.Storage;
using Vantro.ValueObject;

namespace Vantro.Service;

/// <summary>
/// The account and game of the debug login, kept out of the code in the setting file "debug-login.json" of the
/// data folder ({"username", "password", "gameId"}); without the file the defaults below apply. Release builds read
/// it only when debugging is allowed (<see cref="VantroSDK.allowDebugging"/>); otherwise they get empty values.
/// </summary>
internal static class DebugLoginSettings
{
    internal const string FileName = "debug-login.json";
    internal const string DefaultUsername = "UserName";
    internal const string DefaultPassword = "SampleSecret";
    internal const string DefaultGameId = "GameId";

#if DEBUG
    internal static bool IsDebugBuild = true;
#else
    internal static bool IsDebugBuild = false;
#endif

    static DebugLoginSettings()
    {
        Engine.Resetting += () =>
        {
#if DEBUG
            IsDebugBuild = true;
#else
            IsDebugBuild = false;
#endif
        };
    }

    /// <summary>The launch data; empty values when this build may not read the setting.</summary>
    internal static LaunchData Read()
    {
        if (!IsDebugBuild && !VantroSDK.allowDebugging) return new LaunchData("", "", "");
        var path = Path.Combine(DataPaths.Root, FileName);
        Dictionary<string, object?>? data = null;
        if (File.Exists(path))
        {
            try
            {
                data = Platform.Json.Json.DeserializeObject(File.ReadAllText(path));
                if (data == null) Log.Warning(FileName + " is not a JSON object; the default debug login applies.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning(FileName + " could not be read: " + e.Message);
            }
        }
        return new LaunchData(
            Text(data, "username", DefaultUsername),
            Text(data, "password", DefaultPassword),
            Text(data, "gameId", DefaultGameId));
    }

    private static string Text(Dictionary<string, object?>? data, string key, string fallback) =>
        data != null && data.TryGetValue(key, out var v) && v is string s ? s : fallback;
}
