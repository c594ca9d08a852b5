namespace Platform.Backend;

/// <summary>A push message of the backend.</summary>
public abstract class BackendMessage(Dictionary<string, object?> data, string json)
{
    public Dictionary<string, object?> Data { get; } = data;
    public string JSONString { get; } = json;
    public string? Summary => Data.GetValueOrDefault("summary") as string;
}

/// <summary>A script message: an extension code and a data object.</summary>
public sealed class ScriptMessage(Dictionary<string, object?> data, string json) : BackendMessage(data, json)
{
    public string? ExtCode => Data.GetValueOrDefault("extCode") as string;
    public Dictionary<string, object?>? MessageData => Data.GetValueOrDefault("data") as Dictionary<string, object?>;
}

/// <summary>A challenge was issued to the player: a summary text and the challenge.</summary>
public sealed class ChallengeIssuedMessage(Dictionary<string, object?> data, string json) : BackendMessage(data, json)
{
    public Dictionary<string, object?>? Challenge => Data.GetValueOrDefault("challenge") as Dictionary<string, object?>;
}
