/*
 * Holds one component of a template object: its type and the member values to set.
 */
using System.Diagnostics.CodeAnalysis;
using Platform.Runtime;

namespace Platform.Templates;

internal sealed class ComponentSpec
{
    [DynamicallyAccessedMembers(ComponentType.Members)] public required Type Type;
    public readonly List<AssignSpec> Values = new();
}
