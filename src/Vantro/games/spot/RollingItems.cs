using Platform.Physics2D;
using Platform.World;

/// <summary>
/// The item templates of Spot the sequence roll: each package item (a picture with a box collider, shared with the
/// other games) is taken as it is and given a disc and a body, resting until a piece of the game lets it go. A
/// rolling item keeps the item's name, so it still compares with the others by name.
/// </summary>
public static class RollingItems
{
    public const float RADIUS = 0.43f;

    /// <summary>The package's templates as rolling ones (a template that already rolls is kept).</summary>
    public static List<Template> Of(IEnumerable<Template> templates) =>
        templates.Select(t => t.RootHas<Rigidbody2D>() ? t : Compose(t)).ToList();

    private static Template Compose(Template item) => TemplateLibrary.Parse($$"""
        { "template": "{{item.Path}}", "components": [
          { "type": "CircleCollider2D", "radius": {{RADIUS.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "enabled": false },
          { "type": "Rigidbody2D", "bodyType": "Kinematic" } ] }
        """, item.Path + " (rolling)");

    /// <summary>Lets an item go: its box stops catching, its disc rolls and its body falls.</summary>
    public static void Roll(SceneObject item)
    {
        if (item.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
        if (item.GetComponent<CircleCollider2D>() is { } circle) circle.Enabled = true;
        if (item.GetComponent<Rigidbody2D>() is { } body) body.IsKinematic = false;
    }
}
