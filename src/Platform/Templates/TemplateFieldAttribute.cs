namespace Platform.Templates;

/// <summary>Lets templates set (and clones copy) a non-public field or property.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute;
