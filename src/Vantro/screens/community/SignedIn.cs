namespace Vantro.Controller;

/// <summary>The signed-in account as the community screens compare players with it.</summary>
internal static class SignedIn
{
    /// <summary>The user id of the signed-in account; empty when nobody is signed in.</summary>
    public static string PlayerId => Service.User.GetRawUser()?.UserId ?? "";

    public static string DisplayName => Service.User.GetRawUser()?.DisplayName ?? "";
}
