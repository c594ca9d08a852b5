namespace Platform.Social;

/// <summary>The answer of a log-in: cancelled, failed with an error text, or logged in.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, SocialAccessToken? AccessToken);
