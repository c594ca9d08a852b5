using System.Diagnostics.CodeAnalysis;

namespace Platform.Runtime;

/// <summary>
/// The members that code finding them by name may use (template values, clones, delayed calls, tasks, events):
/// fields, properties, methods and constructors, public and not. <see cref="Component"/> keeps them on every component
/// type, so a trimmed or natively compiled program has them.
/// </summary>
public static class ComponentType
{
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>
    /// A component's type. The trim analysis carries the annotation of <see cref="Component"/> through GetType of a
    /// parameter or of this, not of an element read from a list, so such code asks here.
    /// </summary>
    [return: DynamicallyAccessedMembers(Members)]
    public static Type Of(Component component) => component.GetType();

    /// <summary>
    /// The base type, with the same members kept: the bases of a component type are component types (or
    /// <see cref="Component"/> and object, where the walks stop), and the build registers the bases of the data types
    /// that templates make along with them.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073",
        Justification = "Bases of component types are component types; bases of registered data types are registered.")]
    [return: DynamicallyAccessedMembers(Members)]
    public static Type? BaseOf([DynamicallyAccessedMembers(Members)] Type type) => type.BaseType;
}
