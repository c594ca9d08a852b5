namespace Platform.Social;

/// <summary>An access token of the social sign-in.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, DateTime ExpirationTime);
