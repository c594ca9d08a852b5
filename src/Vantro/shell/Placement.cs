/*
 * Instantiates templates under a panel and empties panels; a null template or panel is logged
 * under the factory's name and yields null.
 */
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>The shared template placement of the element and screen factories.</summary>
internal static class Placement
{
    internal static T? Place<T>(string factory, Template? template, SceneObject? panel) where T : class
    {
        if (template == null)
        {
            Utility.Print(factory + "\nTried to created a [null] prefab.", true);
            return null;
        }
        if (panel == null)
        {
            Utility.Print(factory + "\nTried to Instantiate prefab into a [null] panel.", true);
            return null;
        }
        var instance = template.Instantiate(panel.Transform);
        // An instance without a T also yields null, but it has already been placed and stays in
        // the panel.
        return instance.GetComponent<T>();
    }

    internal static void ClearChildren(SceneObject panel)
    {
        // Copied to an array so that destroying children cannot disturb the loop.
        foreach (var child in panel.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }
}
