using Platform.Runtime;

namespace Platform.Templates;

/// <summary>The objects built so far for one template file; paths in references resolve against its roots.</summary>
internal sealed class BuildScope(string file)
{
    public string File { get; } = file;

    public List<SceneObject> Roots { get; } = new();

    /// <summary>"" or "." is the root; "A/B" walks child names from the root. With several roots (a scene) the first name picks the root.</summary>
    public SceneObject? Resolve(string path)
    {
        var p = path.Trim();
        if (Roots.Count == 0) return null;
        if (Roots.Count == 1)
        {
            if (p is "" or ".") return Roots[0];
            return Roots[0].Transform.Find(p)?.SceneObject;
        }
        var slash = p.IndexOf('/');
        var first = (slash < 0 ? p : p[..slash]).Trim();
        var root = Roots.Find(r => r.Name == first);
        if (root == null) return null;
        return slash < 0 ? root : root.Transform.Find(p[(slash + 1)..])?.SceneObject;
    }
}
