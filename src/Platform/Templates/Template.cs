using System.Diagnostics.CodeAnalysis;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.Templates;

/// <summary>
/// A parsed template: one object tree (a screen, a widget) or, for a scene file, several root trees. Build
/// instances with <see cref="Instantiate"/>; the same template object is returned for the same path while cached.
/// </summary>
public sealed class Template
{
    static Template()
    {
        Resources.Resources.RegisterLoader(TemplateLibrary.Load);
    }

    internal Template(string path, string file, IReadOnlyList<TemplateNode> roots, bool isScene, IReadOnlyList<Texture> images,
        IReadOnlyList<string> references)
    {
        References = references;
        Path = path;
        File = file;
        Roots = roots;
        IsScene = isScene;
        Images = images;
    }

    /// <summary>The resource path ("Prefabs/Menu/Common/LanguageButton").</summary>
    public string Path { get; }

    /// <summary>The file name used in messages ("Prefabs/Menu/Common/LanguageButton.json").</summary>
    public string File { get; }

    /// <summary>The name of the (first) root object.</summary>
    public string Name => Roots.Count > 0 ? Roots[0].Name : System.IO.Path.GetFileName(Path);

    internal IReadOnlyList<TemplateNode> Roots { get; }

    /// <summary>The images its members name (sprites' and sheets' textures), its nested templates' included.</summary>
    public IReadOnlyList<Texture> Images { get; }

    /// <summary>
    /// The resource paths of the templates its members name (its nested templates' included), which are loaded
    /// when an instance is first built.
    /// </summary>
    internal IReadOnlyList<string> References { get; }

    /// <summary>True for a file with "roots" (a scene).</summary>
    public bool IsScene { get; }

    /// <summary>True when the (first) root object carries a component of type <typeparamref name="T"/> (or derived).</summary>
    public bool RootHas<T>() where T : class =>
        Roots.Count > 0 && (Roots[0].Components.Any(c => typeof(T).IsAssignableFrom(c.Type)) ||
                            Roots[0].Nested?.RootHas<T>() == true);

    /// <summary>Builds an instance under <paramref name="parent"/> (keeping its local placement) or as a root.</summary>
    public SceneObject Instantiate(Transform? parent = null) => TemplateLibrary.Instantiate(this, parent);

    /// <summary>Builds every root of a scene file as roots of the active scene.</summary>
    public IReadOnlyList<SceneObject> InstantiateRoots() => TemplateLibrary.InstantiateRoots(this);

    /// <summary>The template at a resource path, or null with the reason logged (<see cref="TemplateLibrary.Load"/>).</summary>
    public static Template? Load(string path) => TemplateLibrary.Load(path);

    /// <summary>Clones a live object and its descendants (<see cref="TemplateLibrary.Instantiate(SceneObject, Transform?)"/>).</summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null) => TemplateLibrary.Instantiate(original, parent);

    /// <summary>Clones a component's object; returns the copy's matching component.</summary>
    public static T Clone<T>(T original, Transform? parent = null) where T : Component => TemplateLibrary.Instantiate(original, parent);

    public override string ToString() => Path;
}
