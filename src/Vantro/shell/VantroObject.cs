namespace Vantro;

/// <summary>
/// The root of every interface component: lazy one-time set-up, sprite lookup, the open and close tweens played when
/// the object is enabled and disabled, and the configured colours and font.
/// </summary>
public class VantroObject : Behaviour
{
    /// <summary>Set by a subclass's <see cref="Initialize"/> once its set-up ran.</summary>
    public bool initialized;

    /// <summary>The object's own sprite set, the default source of <see cref="GetSprite"/>.</summary>
    public Sprite[]? sprites;

    /// <summary>Sprites gathered from numbered sheets.</summary>
    public List<Sprite>? spritesList;

    /// <summary>Tweens played by <see cref="Animate"/> and <see cref="Deanimate"/>.</summary>
    public List<PanelTween>? easyTweens;

    protected override void Awake()
    {
        easyTweens = new List<PanelTween>();
        Initialize();
    }

    protected override void OnEnable() => HandleEnabled();

    protected override void OnDisable() => HandleDisabled();

    public virtual void Initialize()
    {
    }

    public virtual void HandleEnabled()
    {
        if (!initialized) Initialize();
        Animate();
    }

    public virtual void HandleDisabled()
    {
        if (!initialized) Initialize();
        Deanimate();
    }

    /// <summary>Plays the opening motion of every registered tween, whatever its previous state.</summary>
    public virtual void Animate()
    {
        if (easyTweens == null) return;
        foreach (var tween in easyTweens)
        {
            if (!tween.Exists() || tween.Target == null) continue;
            tween.SetState(PanelState.Closed);
            tween.Toggle();
        }
    }

    /// <summary>Drops every registered tween back to its faded start look, without animating.</summary>
    public virtual void Deanimate()
    {
        if (easyTweens == null) return;
        foreach (var tween in easyTweens)
        {
            if (!tween.Exists() || tween.Target == null) continue;
            tween.Deanimate();
        }
    }

    public void AddEasyTween(PanelTween? tween)
    {
        easyTweens ??= new List<PanelTween>();
        easyTweens.Add(tween!);
    }

    public Sprite? GetSprite(string name, IEnumerable<Sprite>? spritesToUse = null)
    {
        if (!initialized) Initialize();
        var list = spritesToUse ?? sprites;
        if (list == null) return null;
        foreach (var sprite in list)
            if (sprite != null && sprite.Name == name) return sprite;
        return null;
    }

    /// <summary>Loads every sprite of the sheet at the path, appends them to <see cref="spritesList"/> and returns them.</summary>
    public Sprite[] GetSprites(string path)
    {
        spritesList ??= new List<Sprite>();
        var loaded = LoadSheet(path);
        spritesList.AddRange(loaded);
        return loaded;
    }

    /// <summary>The sprites of the sheets path + 0, path + 1, ... up to the first missing one (at most 101 sheets).</summary>
    public void InitializeSpritesList(string path)
    {
        spritesList = new List<Sprite>();
        for (var i = 0; ; i++)
        {
            var found = GetSprites(path + i).Length > 0;
            if (i + 1 >= 101)
            {
                Log.Warning("VantroObject: The app seems to think you have 100+ sheets in a sprites list. Is this really the case?");
                return;
            }
            if (!found) return;
        }
    }

    /// <summary>The sprites of one sheet; none, without a log line, when the image does not exist.</summary>
    internal static Sprite[] LoadSheet(string path)
    {
        if (Resources.CheckPath(path) == null || !Resources.Exists(path, Resources.ImageExtensions)) return [];
        var sheet = Resources.LoadSpriteSheet(path);
        return sheet == null ? [] : sheet.Sprites.ToArray();
    }

    public void SetButtonColors(Selectable? button, bool reverse = false) =>
        ApplyColors(button, reverse ? Config.colorPrimaryRollover : Config.colorPrimary,
            reverse ? Config.colorPrimary : Config.colorPrimaryRollover);

    public void SetSecondaryButtonColors(Selectable? button, bool reverse = false) =>
        ApplyColors(button, reverse ? Config.colorSecondaryRollover : Config.colorSecondary,
            reverse ? Config.colorSecondary : Config.colorSecondaryRollover);

    /// <summary>Normal and highlighted colour <paramref name="normal"/>, pressed and disabled <paramref name="pressed"/>.</summary>
    internal static void ApplyColors(Selectable? button, Color normal, Color pressed) =>
        Service.Utility.SetButtonColors(button, normal, normal, pressed, pressed);

    public void SetFont(Text? text)
    {
        if (text != null && !string.IsNullOrEmpty(Config.fontPrimary)) text.Font = Config.fontPrimary;
    }

    /// <summary>The component of type T on the child at the path ("A/B"), or null.</summary>
    protected T? Child<T>(string path) where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();

    /// <summary>The child object at the path ("A/B"), or null.</summary>
    protected SceneObject? ChildObject(string path) => Transform.Find(path)?.SceneObject;
}
