namespace Platform.Templates;

/// <summary>
/// Where in a template file a member's value is set ("file: object 'A/B', component Label, member 'text'", then
/// "[2]" or ".price" inside it), for error messages. The text is made only when a message needs it: a compiled
/// template keeps a member's value for every instance it builds, and a text of its own beside each would take
/// more memory than all the values together.
/// </summary>
internal readonly record struct MemberSite(string Owner, Type Component, string Member, string Inside = "")
{
    public MemberSite Item(int index) => this with { Inside = $"{Inside}[{index}]" };

    public MemberSite Key(string key) => this with { Inside = $"{Inside}.{key}" };

    public override string ToString() => $"{Owner}, component {Component.Name}, member '{Member}'{Inside}";
}
