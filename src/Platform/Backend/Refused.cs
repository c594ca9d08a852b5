namespace Platform.Backend;

/// <summary>
/// Why the backend refused a request without running any of it (the "server" member of its errors): such a
/// request may be sent again as it is.
/// </summary>
public static class Refused
{
    /// <summary>The node has more waiting than it can take.</summary>
    public const string Busy = "BUSY";

    /// <summary>The node's database is out of reach.</summary>
    public const string Unavailable = "UNAVAILABLE";
}
