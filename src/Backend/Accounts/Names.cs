namespace Backend.Accounts;

/// <summary>The rules of user and display names, wherever a name is set: registration, details, record writes.</summary>
internal static class Names
{
    public const int MaxLength = 64;

    /// <summary>At most <see cref="MaxLength"/> characters, none of them a control character.</summary>
    public static bool Acceptable(string name) => name.Length <= MaxLength && !name.Any(char.IsControl);

    /// <summary>A name from elsewhere (a social identity) made acceptable: control characters dropped, cut to length.</summary>
    public static string Fit(string name)
    {
        var kept = new string(name.Where(c => !char.IsControl(c)).ToArray());
        return kept.Length > MaxLength ? kept[..MaxLength] : kept;
    }
}
