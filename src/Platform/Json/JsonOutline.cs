using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// A JSON value's text (UTF-8) with where its members lie, noted while the text was checked
/// (<see cref="JsonValueReader.Outline"/>), so a reader can go straight to the part it wants. Members are noted two
/// levels deep: the members of the value, and the members of those that are objects. The last member of a name
/// counts, as in a tree read. A list among the deeper members also notes a <see cref="JsonListMark"/> before its
/// first element and after every <see cref="ElementsPerMark"/>th, so that parts of a long list can be read at once
/// on several threads. The text is valid only as long as the buffer it was read from.
/// </summary>
public sealed class JsonOutline
{
    /// <summary>Elements of a list between two of its marks.</summary>
    public const int ElementsPerMark = 256;

    private readonly Dictionary<string, JsonOutline>? _members;

    internal JsonOutline(ReadOnlyMemory<byte> text, Dictionary<string, JsonOutline>? members,
        IReadOnlyList<JsonListMark>? marks = null)
    {
        Text = text;
        _members = members;
        Marks = marks;
    }

    /// <summary>The value's JSON.</summary>
    public ReadOnlyMemory<byte> Text { get; }

    /// <summary>True for an object whose members were noted.</summary>
    public bool HasMembers => _members is not null;

    /// <summary>The marks of a list noted as a member of a member; null for any other value.</summary>
    public IReadOnlyList<JsonListMark>? Marks { get; }

    /// <summary>The member of that name; null when there is none or the members were not noted.</summary>
    public JsonOutline? Member(string name) => _members?.GetValueOrDefault(name);
}
