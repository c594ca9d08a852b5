using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Computes every interface rectangle of the loaded scenes: anchors first, then layout groups and fitters, the
/// horizontal axis before the vertical one (so wrapped text knows its width). A pass runs only when something
/// changed: a transform, the hierarchy, an active flag, the screen size, or a component that asked for it.
/// </summary>
public static class LayoutSystem
{
    private static bool _dirty = true;
    private static long _seenHierarchy = -1;
    private static int _seenWidth, _seenHeight;
    private static long _seenActivity;
    private static readonly List<Canvas> Roots = new();

    /// <summary>Rectangles computed by the last frame's layout (0 on frames where nothing changed).</summary>
    public static int LastPassRects { get; private set; }

    /// <summary>Layout passes run since start (or the last reset).</summary>
    public static int Passes { get; private set; }

    private static int _counting;

    /// <summary>Root canvases as of the last pass, in drawing order.</summary>
    public static ListView<Canvas> RootCanvases => new(Roots);

    /// <summary>Asks for a layout pass at the next layout phase.</summary>
    public static void SetDirty() => _dirty = true;

    /// <summary>Places a rectangle in its parent's, as last laid out (a root is placed by its canvas).</summary>
    internal static void ComputeRect(RectTransform rt)
    {
        if (rt.Parent is not RectTransform parent) return;
        var pr = parent.Rect;
        var span = (rt.AnchorMax - rt.AnchorMin) * pr.Size;
        var size = span + rt.SizeDelta;
        var lp = rt.LocalPosition;
        var pivotPos = rt.AnchorReference(pr) + rt.AnchoredPosition + new Vector2(lp.X, lp.Y);
        var ls = rt.LocalScale;
        rt.Place(new RectF(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y),
            parent.LocalToCanvas(pivotPos), parent.WorldScale * new Vector2(ls.X, ls.Y));
        _counting++;
    }

    /// <summary>Places a root canvas's rectangle over the whole canvas area.</summary>
    private static void SetRootRect(RectTransform rt, Vector2 size)
    {
        rt.Place(new RectF(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y), rt.Pivot * size, Vector2.One);
        _counting++;
    }

    /// <summary>Runs a pass when anything changed since the last one.</summary>
    public static void Run()
    {
        var activity = ActivitySignature();
        if (!_dirty && _seenHierarchy == Transform.HierarchyVersion && _seenWidth == Display.Width &&
            _seenHeight == Display.Height && activity == _seenActivity)
        {
            LastPassRects = 0;
            return;
        }
        _dirty = false;
        _counting = 0;
        Passes++;
        CollectRoots();
        foreach (var canvas in Roots) LayoutCanvas(canvas);
        LastPassRects = _counting;
        // values set by the pass itself bump the hierarchy version; they are already applied
        _seenHierarchy = Transform.HierarchyVersion;
        _seenWidth = Display.Width;
        _seenHeight = Display.Height;
        _seenActivity = activity;
    }

    /// <summary>Forces a pass now (tests and tools that read rectangles right after changing things).</summary>
    public static void ForceRun()
    {
        _dirty = true;
        Run();
    }

    internal static void Reset()
    {
        _dirty = true;
        _seenHierarchy = -1;
        Roots.Clear();
        LastPassRects = 0;
        Passes = 0;
    }

    /// <summary>
    /// A cheap fingerprint of which objects are active, so that switching an object on or off (which does not
    /// move any transform) still triggers a pass.
    /// </summary>
    private static long ActivitySignature()
    {
        long h = 17;
        foreach (var scene in SceneManager.LoadedScenes)
        foreach (var root in scene.RootObjects)
            h = Mix(h, root);
        return h;

        static long Mix(long h, SceneObject obj)
        {
            h = h * 31 + (obj.ActiveSelf ? 1 : 2);
            if (!obj.ActiveSelf) return h;
            foreach (var c in obj.Transform.Children) h = Mix(h, c.SceneObject);
            return h;
        }
    }

    private static void CollectRoots()
    {
        Roots.Clear();
        foreach (var scene in SceneManager.LoadedScenes)
        foreach (var root in scene.RootObjects)
            Find(root);
        // stable by sorting order
        var ordered = Roots.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        Roots.Clear();
        Roots.AddRange(ordered);

        static void Find(SceneObject obj)
        {
            if (!obj.ActiveSelf || obj.IsDestroyed) return;
            var canvas = obj.GetComponent<Canvas>();
            if (canvas != null && canvas.Enabled && obj.RectTransform != null)
            {
                Roots.Add(canvas);
                return;
            }
            foreach (var c in obj.Transform.Children) Find(c.SceneObject);
        }
    }

    private static void LayoutCanvas(Canvas canvas)
    {
        var rt = canvas.SceneObject.RectTransform!;
        var scaler = canvas.GetComponent<CanvasScaler>();
        var scale = scaler != null && scaler.Enabled ? scaler.ComputeScale(Display.Width, Display.Height) : 1f;
        canvas.ScaleFactor = scale;
        SetRootRect(rt, new Vector2(Display.Width / scale, Display.Height / scale));
        foreach (var child in rt.Children) ComputeRects(child);
        for (var axis = 0; axis < 2; axis++)
        {
            CalculateInputs(rt, axis);
            ApplyControllers(rt, axis, isRoot: true);
        }
        foreach (var child in rt.Children) ComputeRects(child);
    }

    private static void ComputeRects(Transform t)
    {
        if (t is not RectTransform rt || !t.SceneObject.ActiveSelf) return;
        ComputeRect(rt);
        foreach (var child in rt.Children) ComputeRects(child);
    }

    // Reused by each object in turn: an object's components are read and used before the pass moves on.
    private static readonly List<ILayoutElement> ElementBuffer = new();
    private static readonly List<ILayoutController> ControllerBuffer = new();

    private static void CalculateInputs(RectTransform rt, int axis)
    {
        foreach (var child in rt.Children)
            if (child is RectTransform crt && child.SceneObject.ActiveSelf) CalculateInputs(crt, axis);
        rt.SceneObject.GetComponents(ElementBuffer);
        foreach (var e in ElementBuffer)
        {
            if (e is Behaviour { Enabled: false }) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
        ElementBuffer.Clear();
    }

    private static void ApplyControllers(RectTransform rt, int axis, bool isRoot = false)
    {
        if (!isRoot) ComputeRect(rt);
        var controllers = ControllerBuffer;
        rt.SceneObject.GetComponents(controllers);
        var self = false;
        foreach (var c in controllers)
        {
            if (c is ILayoutGroup || c is Behaviour { Enabled: false }) continue;
            if (axis == 0) c.SetLayoutHorizontal();
            else c.SetLayoutVertical();
            self = true;
        }
        if (self && !isRoot) ComputeRect(rt);
        foreach (var c in controllers)
        {
            if (c is not ILayoutGroup || c is Behaviour { Enabled: false }) continue;
            if (axis == 0) c.SetLayoutHorizontal();
            else c.SetLayoutVertical();
        }
        controllers.Clear();
        foreach (var child in rt.Children)
            if (child is RectTransform crt && child.SceneObject.ActiveSelf) ApplyControllers(crt, axis);
    }
}
