namespace Platform.Templates;

/// <summary>Produces a member's value for one instance (references resolve inside the instance being built).</summary>
internal delegate object? ValueSpec(BuildScope scope);
