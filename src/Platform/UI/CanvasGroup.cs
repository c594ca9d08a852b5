using Platform.Animation;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Fades a subtree and controls whether it reacts to and catches the pointer.</summary>
public sealed class CanvasGroup : Behaviour, IAlphaGroup
{
    private float _alpha = 1;

    // the interface runs on the main thread; one buffer serves every look-up (none calls another)
    private static readonly List<CanvasGroup> Groups = new();

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0, 1);
    }

    /// <summary>An animation's fade; it stops once the group is destroyed.</summary>
    float IAlphaTarget.Alpha
    {
        get => Alpha;
        set
        {
            if (!IsDestroyed) Alpha = value;
        }
    }

    /// <summary>False: the widgets below ignore the pointer (they still catch it, so nothing behind reacts).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: groups above this one do not count.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every enabled group from the object up allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            t.SceneObject.GetComponents(Groups);
            foreach (var g in Groups)
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) return Done(false);
                if (g.IgnoreParentGroups) return Done(true);
            }
        }
        return Done(true);

        static bool Done(bool allows)
        {
            Groups.Clear();
            return allows;
        }
    }
}
