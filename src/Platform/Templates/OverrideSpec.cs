/*
 * Holds one change to an object inside a nested template; null fields leave that aspect as the
 * nested template has it.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Runtime;

namespace Platform.Templates;

internal sealed class OverrideSpec
{
    public string Path = "";
    [DynamicallyAccessedMembers(ComponentType.Members)] public Type? Type;
    public bool? Active;
    public RectSpec? Rect;
    public string? Name;
    public readonly List<AssignSpec> Values = new();
    public string Where = "";
}
