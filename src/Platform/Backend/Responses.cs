using JsonCodec = Platform.Json.Json;

namespace Platform.Backend;

/// <summary>
/// A reply of the backend: has-errors, the errors object, the script data and the whole message. Members are
/// read from the decoded JSON (objects as dictionaries, every number a double).
/// </summary>
public class BackendResponse
{
    public BackendResponse(Dictionary<string, object?> data, string json)
    {
        Data = data;
        JSONString = json;
        Errors = data.GetValueOrDefault("error") switch
        {
            Dictionary<string, object?> d => d,
            null => null,
            var other => new Dictionary<string, object?> { ["error"] = other },
        };
        ScriptData = data.GetValueOrDefault("scriptData") as Dictionary<string, object?>;
    }

    /// <summary>The reply's members as decoded.</summary>
    public Dictionary<string, object?> Data { get; }

    /// <summary>The reply as JSON text.</summary>
    public string JSONString { get; }

    public bool HasErrors => Errors is not null;

    /// <summary>The errors object; null when the request succeeded.</summary>
    public Dictionary<string, object?>? Errors { get; }

    /// <summary>The script data object, or null when the reply has none.</summary>
    public Dictionary<string, object?>? ScriptData { get; }

    protected string? Text(string key) => Data.GetValueOrDefault(key) as string;

    protected Dictionary<string, object?>? Object(string key) => Data.GetValueOrDefault(key) as Dictionary<string, object?>;

    /// <summary>A failed reply made by the client itself (time-out): errors {"error": text}.</summary>
    internal static Dictionary<string, object?> ClientError(string error) =>
        new() { ["error"] = new Dictionary<string, object?> { ["error"] = error } };

    internal static string ClientErrorJson(string error) => JsonCodec.Serialize(ClientError(error));
}

/// <summary>Reply of a custom event (and of a challenge event).</summary>
public sealed class LogEventResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json);

/// <summary>
/// Reply of an event that reads its own script data: <see cref="Result"/> is what the request's reader made of it;
/// null when the reply was not read by it (a time-out, no backend, a reader that failed). Its
/// <see cref="BackendResponse.ScriptData"/> is always null: the script data is never built as a tree.
/// </summary>
public sealed class ReadEventResponse<T>(Dictionary<string, object?> data, string json, T? result) : BackendResponse(data, json)
    where T : class
{
    public T? Result { get; } = result;
}

/// <summary>Reply of registration, authentication, device authentication and social-token connect.</summary>
public sealed class AuthenticationResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json)
{
    public string? AuthToken => Text("authToken");
    public string? UserId => Text("userId");
    public string? DisplayName => Text("displayName");

    /// <summary>True when the sign-in created the player.</summary>
    public bool NewPlayer => Data.GetValueOrDefault("newPlayer") is true;
}

/// <summary>Reply of the account-details request.</summary>
public sealed class AccountDetailsResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json)
{
    public string? UserId => Text("userId");
    public string? DisplayName => Text("displayName");
    public string? UserName => Text("userName");

    /// <summary>Owned virtual goods: short code to quantity, in the reply's order.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> VirtualGoods =>
        Object("virtualGoods")?.Select(kv => new KeyValuePair<string, long>(kv.Key, kv.Value is double d ? (long)d : 0)).ToList()
        ?? [];

    /// <summary>Links to social sign-ins (provider to external id); null for accounts without any.</summary>
    public Dictionary<string, object?>? ExternalIds => Object("externalIds");

    public Dictionary<string, object?>? Currencies => Object("currencies");
}

/// <summary>Reply of the change-user-details request.</summary>
public sealed class ChangeUserDetailsResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json)
{
    public string? UserId => Text("userId");
    public string? DisplayName => Text("displayName");
}

/// <summary>One virtual good of a catalogue list.</summary>
public sealed record VirtualGoodEntry(
    string? ShortCode, string? Name, string? Description, string? Tags, long? Currency2Cost, Dictionary<string, object?> Data);

public sealed class ListVirtualGoodsResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json)
{
    public IReadOnlyList<VirtualGoodEntry> VirtualGoods =>
        (Data.GetValueOrDefault("virtualGoods") as List<object?>)?.OfType<Dictionary<string, object?>>()
        .Select(g => new VirtualGoodEntry(g.GetValueOrDefault("shortCode") as string, g.GetValueOrDefault("name") as string,
            g.GetValueOrDefault("description") as string, g.GetValueOrDefault("tags") as string,
            g.GetValueOrDefault("currency2Cost") is double c ? (long)c : null, g))
        .ToList() ?? [];
}

public sealed class BuyVirtualGoodResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json)
{
    public List<object?>? BoughtItems => Data.GetValueOrDefault("boughtItems") as List<object?>;
}

/// <summary>One achievement of the achievement list.</summary>
public sealed record AchievementEntry(string? ShortCode, string? Name, string? Description, bool? Earned);

public sealed class ListAchievementsResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json)
{
    public IReadOnlyList<AchievementEntry> Achievements =>
        (Data.GetValueOrDefault("achievements") as List<object?>)?.OfType<Dictionary<string, object?>>()
        .Select(a => new AchievementEntry(a.GetValueOrDefault("shortCode") as string, a.GetValueOrDefault("name") as string,
            a.GetValueOrDefault("description") as string, a.GetValueOrDefault("earned") as bool?))
        .ToList() ?? [];
}

public sealed class GetUploadUrlResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json)
{
    public string? Url => Text("url");
}

/// <summary>Reply of the end-session request.</summary>
public sealed class EndSessionResponse(Dictionary<string, object?> data, string json) : BackendResponse(data, json);
