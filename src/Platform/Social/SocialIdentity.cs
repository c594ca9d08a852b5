namespace Platform.Social;

/// <summary>The identity a local social sign-in speaks for.</summary>
public sealed record SocialIdentity(string Id, string Name, string? Email);
