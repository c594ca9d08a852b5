using System.Numerics;

namespace Platform.Templates;

/// <summary>One object of a template (or a nested template with its overrides).</summary>
internal sealed class TemplateNode
{
    public string Name = "Object";
    public string? NameOverride;
    public bool? Active;
    public RectSpec? Rect;
    public Vector3? Position, Scale;
    public float? Rotation;
    public int? Layer;
    public string? Tag;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<TemplateNode> Children = new();
    public Template? Nested;
    public readonly List<OverrideSpec> Overrides = new();
    public string Where = "";
}
