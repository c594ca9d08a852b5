/*
 * Keeps a texture's sprites in the list it was given and builds a name index over them once, in
 * the constructor, so sprites added to that list later would be found by position but not by name.
 */
namespace Platform.Resources;

/// <summary>The sprites cut from one texture, in their listed order and by name.</summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> _byName;

    public SpriteSheet(string name, Texture texture, IReadOnlyList<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        Sprites = sprites;
        _byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // The first sprite with a given name wins; a later duplicate stays reachable by index
        // only.
        foreach (var s in sprites) _byName.TryAdd(s.Name, s);
    }

    public string Name { get; }

    public Texture Texture { get; }

    public IReadOnlyList<Sprite> Sprites { get; }

    public int Count => Sprites.Count;

    public Sprite? Get(string name) => _byName.GetValueOrDefault(name);

    public Sprite? this[string name] => Get(name);

    public Sprite this[int index] => Sprites[index];
}
