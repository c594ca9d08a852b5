namespace Platform.Runtime;

/// <summary>One row of the scene table: a scene's name, build index and the template that builds it.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, string? Template);
