using Platform.Runtime;
using JsonCodec = Platform.Json.Json;

namespace Platform.Backend;

/// <summary>The backend client's component on the app's root object.</summary>
public sealed class BackendComponent : Behaviour
{
    public BackendClient? Client => BackendClient.Instance;
}
