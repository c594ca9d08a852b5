using Platform.Json;
using JsonCodec = Platform.Json.Json;

namespace Platform.Backend;

/// <summary>A request to the backend; <typeparamref name="TResponse"/> is the reply type its callback gets.</summary>
public abstract class BackendRequest<TResponse> where TResponse : BackendResponse
{
    protected BackendRequest(string requestType)
    {
        Fields["requestType"] = requestType;
    }

    /// <summary>The request's members, sent as one JSON object.</summary>
    internal Dictionary<string, object?> Fields { get; } = new();

    internal abstract TResponse CreateResponse(Dictionary<string, object?> data, string json);

    /// <summary>True when the request reads its reply's script data itself (<see cref="ReadResponse"/>).</summary>
    internal virtual bool ReadsScriptData => false;

    /// <summary>
    /// The reply from its members but "scriptData" and the script data's JSON (null when it has none), read on the
    /// transport's thread; the JSON is valid only during the call. Only for a request that <see cref="ReadsScriptData"/>.
    /// </summary>
    internal virtual TResponse ReadResponse(Dictionary<string, object?> data, string json, JsonOutline? scriptData) =>
        throw new NotSupportedException("The request reads no script data.");

    /// <summary>
    /// The reply of this request when it could not be sent at all: errors {"error": <paramref name="error"/>},
    /// the same shape as the client's own time-out reply.
    /// </summary>
    public TResponse Failed(string error) =>
        CreateResponse(BackendResponse.ClientError(error), BackendResponse.ClientErrorJson(error));

    protected void Set(string key, object? value) => Fields[key] = value;

    protected static Dictionary<string, object?> ObjectFrom(string json)
    {
        return JsonCodec.DeserializeObject(json)
               ?? throw new ArgumentException("The text is not a JSON object.", nameof(json));
    }
}

/// <summary>Attributes of a custom or challenge event: texts, numbers, JSON objects and lists of texts.</summary>
public abstract class EventRequestBase<TResponse> : BackendRequest<TResponse> where TResponse : BackendResponse
{
    private readonly Dictionary<string, object?> _attributes = new();

    protected EventRequestBase(string requestType, string eventKey) : base(requestType)
    {
        Fields["eventKey"] = eventKey;
        Fields["attributes"] = _attributes;
    }

    protected void SetAttribute(string key, object? value) => _attributes[key] = value;
}

/// <summary>A custom event with typed attributes.</summary>
public sealed class LogEventRequest(string eventKey) : EventRequestBase<LogEventResponse>("LogEventRequest", eventKey)
{
    public LogEventRequest SetEventAttribute(string key, string value)
    {
        SetAttribute(key, value);
        return this;
    }

    public LogEventRequest SetEventAttribute(string key, long value)
    {
        SetAttribute(key, (double)value);
        return this;
    }

    public LogEventRequest SetEventAttribute(string key, double value)
    {
        SetAttribute(key, value);
        return this;
    }

    public LogEventRequest SetEventAttribute(string key, IList<string> value)
    {
        SetAttribute(key, value.Cast<object?>().ToList());
        return this;
    }

    public LogEventRequest SetEventAttribute(string key, Dictionary<string, object?> value)
    {
        SetAttribute(key, value);
        return this;
    }

    /// <summary>A JSON-object attribute given as JSON text; text that is no JSON object is refused here.</summary>
    public LogEventRequest SetJsonAttribute(string key, string json)
    {
        SetAttribute(key, ObjectFrom(json));
        return this;
    }

    internal override LogEventResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

/// <summary>
/// A custom event whose reply's script data is read by <paramref name="read"/> straight from the reply's JSON, on
/// the transport's thread, so a large reply is never built as a tree nor read inside a frame; the callback gets the
/// reader's result. The reader is given the script data's UTF-8 JSON with its outline (null when the reply has
/// none), checked well-formed and valid only during the call; it must not throw (a reader that does fails the reply
/// as if it had none).
/// </summary>
public sealed class ReadEventRequest<T>(string eventKey, Func<JsonOutline?, T> read)
    : EventRequestBase<ReadEventResponse<T>>("LogEventRequest", eventKey) where T : class
{
    public ReadEventRequest<T> SetEventAttribute(string key, string value)
    {
        SetAttribute(key, value);
        return this;
    }

    internal override bool ReadsScriptData => true;

    internal override ReadEventResponse<T> ReadResponse(Dictionary<string, object?> data, string json, JsonOutline? scriptData) =>
        new(data, json, read(scriptData));

    internal override ReadEventResponse<T> CreateResponse(Dictionary<string, object?> data, string json) => new(data, json, null);
}

/// <summary>An event of a running challenge, with typed attributes.</summary>
public sealed class LogChallengeEventRequest : EventRequestBase<LogEventResponse>
{
    public LogChallengeEventRequest(string challengeInstanceId, string eventKey) : base("LogChallengeEventRequest", eventKey)
    {
        Fields["challengeInstanceId"] = challengeInstanceId;
    }

    public LogChallengeEventRequest SetEventAttribute(string key, string value)
    {
        SetAttribute(key, value);
        return this;
    }

    public LogChallengeEventRequest SetEventAttribute(string key, long value)
    {
        SetAttribute(key, (double)value);
        return this;
    }

    public LogChallengeEventRequest SetEventAttribute(string key, Dictionary<string, object?> value)
    {
        SetAttribute(key, value);
        return this;
    }

    public LogChallengeEventRequest SetEventAttribute(string key, IList<string> value)
    {
        SetAttribute(key, value.Cast<object?>().ToList());
        return this;
    }

    internal override LogEventResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class AccountDetailsRequest() : BackendRequest<AccountDetailsResponse>("AccountDetailsRequest")
{
    internal override AccountDetailsResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class RegistrationRequest() : BackendRequest<AuthenticationResponse>("RegistrationRequest")
{
    public RegistrationRequest SetDisplayName(string value) { Set("displayName", value); return this; }
    public RegistrationRequest SetUserName(string value) { Set("userName", value); return this; }
    public RegistrationRequest SetPassword(string value) { Set("password", value); return this; }
    public RegistrationRequest SetScriptData(Dictionary<string, object?> value) { Set("scriptData", value); return this; }

    internal override AuthenticationResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class AuthenticationRequest() : BackendRequest<AuthenticationResponse>("AuthenticationRequest")
{
    public AuthenticationRequest SetUserName(string value) { Set("userName", value); return this; }
    public AuthenticationRequest SetPassword(string value) { Set("password", value); return this; }

    internal override AuthenticationResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

/// <summary>Anonymous sign-in of this device; the client fills in the device id.</summary>
public sealed class DeviceAuthenticationRequest() : BackendRequest<AuthenticationResponse>("DeviceAuthenticationRequest")
{
    internal override AuthenticationResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

/// <summary>Sign-in with an access token of the social sign-in.</summary>
public sealed class SocialConnectRequest() : BackendRequest<AuthenticationResponse>("SocialConnectRequest")
{
    public SocialConnectRequest SetAccessToken(string value) { Set("accessToken", value); return this; }
    public SocialConnectRequest SetDoNotLinkToCurrentPlayer(bool value) { Set("doNotLinkToCurrentPlayer", value); return this; }

    internal override AuthenticationResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class ChangeUserDetailsRequest() : BackendRequest<ChangeUserDetailsResponse>("ChangeUserDetailsRequest")
{
    public ChangeUserDetailsRequest SetDisplayName(string value) { Set("displayName", value); return this; }
    public ChangeUserDetailsRequest SetUserName(string value) { Set("userName", value); return this; }
    public ChangeUserDetailsRequest SetOldPassword(string value) { Set("oldPassword", value); return this; }
    public ChangeUserDetailsRequest SetNewPassword(string value) { Set("newPassword", value); return this; }
    public ChangeUserDetailsRequest SetScriptData(Dictionary<string, object?> value) { Set("scriptData", value); return this; }

    internal override ChangeUserDetailsResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class ListVirtualGoodsRequest() : BackendRequest<ListVirtualGoodsResponse>("ListVirtualGoodsRequest")
{
    public ListVirtualGoodsRequest SetTags(IList<string> tags) { Set("tags", tags.Cast<object?>().ToList()); return this; }

    internal override ListVirtualGoodsResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class BuyVirtualGoodsRequest() : BackendRequest<BuyVirtualGoodResponse>("BuyVirtualGoodsRequest")
{
    public BuyVirtualGoodsRequest SetCurrencyType(long value) { Set("currencyType", (double)value); return this; }
    public BuyVirtualGoodsRequest SetQuantity(long value) { Set("quantity", (double)value); return this; }
    public BuyVirtualGoodsRequest SetShortCode(string value) { Set("shortCode", value); return this; }
    public BuyVirtualGoodsRequest SetScriptData(Dictionary<string, object?> value) { Set("scriptData", value); return this; }

    internal override BuyVirtualGoodResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class ListAchievementsRequest() : BackendRequest<ListAchievementsResponse>("ListAchievementsRequest")
{
    internal override ListAchievementsResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

public sealed class GetUploadUrlRequest() : BackendRequest<GetUploadUrlResponse>("GetUploadUrlRequest")
{
    public GetUploadUrlRequest SetUploadData(Dictionary<string, object?> value) { Set("uploadData", value); return this; }

    internal override GetUploadUrlResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}

/// <summary>Ends the session on the backend (sent by <see cref="BackendClient.Reset"/>).</summary>
internal sealed class EndSessionRequest() : BackendRequest<EndSessionResponse>("EndSessionRequest")
{
    internal override EndSessionResponse CreateResponse(Dictionary<string, object?> data, string json) => new(data, json);
}
