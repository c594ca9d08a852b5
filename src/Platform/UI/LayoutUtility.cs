/*
 * Answers what minimum, preferred and flexible size an object asks for on an axis (0 width, 1
 * height) by merging its enabled layout elements. The size methods go through Get, which picks the
 * winning value; layout groups and fitters call them while measuring and placing.
 */
using Platform.Runtime;

namespace Platform.UI;

/// <summary>Reads the combined layout sizes of an object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) =>
        axis == 0 ? Get(rt, e => e.MinWidth, 0) : Get(rt, e => e.MinHeight, 0);

    /// <summary>
    /// Never smaller than the minimum size, even when the two come from different elements.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        axis == 0
            ? MathF.Max(Get(rt, e => e.MinWidth, 0), Get(rt, e => e.PreferredWidth, 0))
            : MathF.Max(Get(rt, e => e.MinHeight, 0), Get(rt, e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) =>
        axis == 0 ? Get(rt, e => e.FlexibleWidth, 0) : Get(rt, e => e.FlexibleHeight, 0);

    public static bool IgnoresLayout(RectTransform rt)
    {
        foreach (var le in rt.SceneObject.GetComponents<LayoutElement>())
            if (le.Enabled && le.IgnoreLayout) return true;
        return false;
    }

    /// <summary>
    /// The highest priority wins and ties take the larger value: 50 and 80 at priority 0 give 80,
    /// but 30 at priority 1 beats both. Negative values count as not set, so a lower priority can
    /// supply the size.
    /// </summary>
    private static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var priority = int.MinValue;
        foreach (var e in rt.SceneObject.GetComponents<ILayoutElement>())
        {
            if (e is Behaviour { Enabled: false }) continue;
            var v = read(e);
            if (v < 0) continue;
            if (e.LayoutPriority > priority)
            {
                best = v;
                priority = e.LayoutPriority;
            }
            else if (e.LayoutPriority == priority && v > best)
            {
                best = v;
            }
        }
        return best;
    }
}
