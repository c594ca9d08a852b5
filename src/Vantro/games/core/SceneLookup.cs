/// <summary>The scene-wide game components: found in the loaded scene on first use and again after a scene change.</summary>
public static class SceneLookup
{
    public static T? Cached<T>(ref T? cache) where T : Component
    {
        if (!cache.Exists()) cache = SceneObject.FindComponent<T>(includeInactive: true);
        return cache;
    }
}
