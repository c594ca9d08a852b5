using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Wires the interface into the frame loop: input and pointer events at the start of the frame, layout after
/// LateUpdate, then the draw list in hierarchy order (canvas groups fade, rect masks clip), between the
/// <see cref="DrawLayers"/> below and above the canvases, handed to the renderer.
/// </summary>
public static class UISystem
{
    private static readonly DrawList Frame = new();
    private static readonly List<RaycastTarget> Targets = new();
    private static readonly List<Behaviour> WalkBuffer = new();
    private static readonly List<IDrawLayer> LayerBuffer = new();
    private static bool _installed;

    static UISystem()
    {
        Engine.Resetting += Uninstall;
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Display).TypeHandle);
    }

    public static IRenderer Renderer { get; private set; } = new HeadlessRenderer();

    public static bool Installed => _installed;

    /// <summary>Colour behind every canvas.</summary>
    public static Color ClearColor { get; set; } = new(0.08f, 0.08f, 0.1f);

    /// <summary>The draw list of the last frame.</summary>
    public static DrawList LastFrame => Frame;

    /// <summary>Raycast targets of the last frame in drawing order (topmost last).</summary>
    public static IReadOnlyList<RaycastTarget> RaycastTargets => Targets;

    /// <summary>Installs the interface with a renderer and an input source (replacing earlier ones).</summary>
    public static void Install(IRenderer renderer, IInputSource input)
    {
        Renderer = renderer;
        InputState.Source = input;
        if (_installed) return;
        _installed = true;
        Engine.AddHook(FramePhase.BeginFrame, BeginFrame);
        Engine.AddHook(FramePhase.Layout, LayoutSystem.Run);
        Engine.AddHook(FramePhase.Render, Render);
    }

    /// <summary>Installs the headless renderer and a scripted input source when nothing was installed.</summary>
    public static void EnsureInstalled()
    {
        if (!_installed) Install(new HeadlessRenderer(), new ScriptedInput());
    }

    private static void Uninstall()
    {
        if (_installed)
        {
            Engine.RemoveHook(FramePhase.BeginFrame, BeginFrame);
            Engine.RemoveHook(FramePhase.Layout, LayoutSystem.Run);
            Engine.RemoveHook(FramePhase.Render, Render);
        }
        _installed = false;
        Renderer = new HeadlessRenderer();
        Frame.Clear();
        Targets.Clear();
        LayoutSystem.Reset();
        EventSystem.Reset();
        InputState.Reset();
        Display.Reset();
    }

    private static void BeginFrame()
    {
        InputState.Poll();
        EventSystem.Process();
    }

    private static void Render()
    {
        BuildDrawList();
        Renderer.Render(Frame);
    }

    /// <summary>Brings layout and the draw list up to date without drawing (tests, scripted input).</summary>
    public static void Refresh()
    {
        LayoutSystem.Run();
        BuildDrawList();
    }

    /// <summary>Builds the frame's draw list and raycast targets from the root canvases.</summary>
    public static void BuildDrawList()
    {
        Frame.Clear();
        Frame.ClearColor = ClearColor;
        Targets.Clear();
        var full = new RectF(0, 0, Display.Width, Display.Height);
        // a copy, as a layer may remove itself while it draws
        LayerBuffer.Clear();
        LayerBuffer.AddRange(DrawLayers.All);
        foreach (var layer in LayerBuffer)
            if (layer.Order < 0) layer.Draw(Frame);
        foreach (var canvas in LayoutSystem.RootCanvases)
        {
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            Walk(canvas.SceneObject.RectTransform!, canvas.ScaleFactor, 1f, true, full, false);
        }
        foreach (var layer in LayerBuffer)
            if (layer.Order >= 0) layer.Draw(Frame);
        LayerBuffer.Clear();
    }

    private static RectF ToScreen(RectF canvasRect, float scale)
    {
        var h = Display.Height;
        return new RectF(canvasRect.X * scale, h - canvasRect.YMax * scale, canvasRect.Width * scale,
            canvasRect.Height * scale);
    }

    private static void Walk(RectTransform rt, float canvasScale, float alpha, bool blocks, RectF clip, bool clipped)
    {
        var obj = rt.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // one buffer for the walk: an object's components are used up before its children are walked
        var components = WalkBuffer;
        obj.GetComponents(components);
        foreach (var c in components)
        {
            if (c is not CanvasGroup { Enabled: true } g) continue;
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        var screen = ToScreen(rt.WorldRect, canvasScale);
        var ppu = canvasScale * MathF.Abs(rt.WorldScale.Y);
        foreach (var c in components)
        {
            if (c is not Graphic { Enabled: true } graphic) continue;
            if (alpha > 0) graphic.Populate(new DrawContext(Frame, screen, ppu, alpha));
            if (graphic.RaycastTarget && blocks) Targets.Add(new RaycastTarget(graphic, screen, clip, clipped));
        }
        var masked = false;
        foreach (var c in components)
        {
            if (c is not RectMask { Enabled: true }) continue;
            masked = true;
            break;
        }
        components.Clear();
        if (masked)
        {
            clip = clip.Intersect(screen);
            clipped = true;
            Frame.PushClip(clip, rt);
        }
        foreach (var child in rt.Children)
            if (child is RectTransform crt) Walk(crt, canvasScale, alpha, blocks, clip, clipped);
        if (masked) Frame.PopClip(rt);
    }

    /// <summary>The topmost graphic under a screen point (y down), or null.</summary>
    public static Graphic? RaycastTop(Vector2 screenPoint)
    {
        for (var i = Targets.Count - 1; i >= 0; i--)
        {
            var t = Targets[i];
            if (t.Graphic.IsDestroyed || !t.Graphic.IsActiveAndEnabled || !t.Graphic.RaycastTarget) continue;
            if (!t.ScreenRect.Contains(screenPoint)) continue;
            if (t.Clipped && !t.Clip.Contains(screenPoint)) continue;
            return t.Graphic;
        }
        return null;
    }
}
