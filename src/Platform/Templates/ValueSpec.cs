namespace Platform.Templates;

/// <summary>
/// Produces a member's value for one instance (references resolve inside the instance being built). Most values
/// are constants (numbers, texts, colours, assets), held as they are: a template keeps thousands of them, and a
/// delegate with its closure for each would take several times the memory of the values themselves.
/// </summary>
internal readonly struct ValueSpec
{
    private readonly object? _constant;
    private readonly Func<BuildScope, object?>? _make;

    private ValueSpec(object? constant, Func<BuildScope, object?>? make)
    {
        _constant = constant;
        _make = make;
    }

    public static ValueSpec Constant(object? value) => new(value, null);

    public static ValueSpec Produced(Func<BuildScope, object?> make) => new(null, make);

    public object? Of(BuildScope scope) => _make != null ? _make(scope) : _constant;
}
