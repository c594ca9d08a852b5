namespace Platform.Templates;

/// <summary>A field or property that templates set and clones copy.</summary>
internal sealed class SerialMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }
}
