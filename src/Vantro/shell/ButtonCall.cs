using System.Reflection;
using Platform.Runtime;
using Platform.UI;

namespace Vantro.Controller;

/// <summary>
/// Binds the button of its object, in a template, to a method of a component: the first component of
/// <see cref="receiver"/> (else of this object or its parents) that has a public method named <see cref="method"/>,
/// called with <see cref="argument"/> when the method takes one.
/// </summary>
public class ButtonCall : Behaviour
{
    public SceneObject? receiver;
    public string method = "";
    public string? argument;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button == null || method.Length == 0) return;
        var target = Find();
        if (target == null)
        {
            Log.Warning("ButtonCall: no component of " + (receiver?.Name ?? SceneObject.Name) + " has the method " + method + ".");
            return;
        }
        button.OnClick.AddPersistentCall(target, method, argument);
    }

    private Component? Find()
    {
        for (var obj = receiver ?? SceneObject; obj != null; obj = receiver != null ? null : obj.Parent)
        {
            foreach (var c in obj.GetComponents<Component>())
                if (ComponentType.Of(c).GetMethod(method, BindingFlags.Public | BindingFlags.Instance) != null) return c;
        }
        return null;
    }
}
