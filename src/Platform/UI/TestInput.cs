using System.Numerics;
using Platform.Input;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// Drives the interface from tests and scripts through the scripted input source: the same event path as the
/// mouse and keyboard. Each call plays its frames at once (the engine steps).
/// </summary>
public static class TestInput
{
    /// <summary>The scripted source, installed in place of any other.</summary>
    public static ScriptedInput Source
    {
        get
        {
            UISystem.EnsureInstalled();
            if (InputState.Source is ScriptedInput s) return s;
            s = new ScriptedInput();
            InputState.Source = s;
            return s;
        }
    }

    /// <summary>
    /// Finds an object by path "Root/Child/Grandchild" (" / " also works): the first segment names an active
    /// root-level object of the loaded scenes (or any active object of that name), the rest a child path.
    /// </summary>
    public static SceneObject Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) throw new ArgumentException("empty path", nameof(path));
        SceneObject? root = null;
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var r in scene.RootObjects)
                if (r.Name == parts[0] && r.ActiveInHierarchy) { root = r; break; }
            if (root != null) break;
        }
        root ??= SceneObject.Find(parts[0]);
        if (root == null) throw new InvalidOperationException($"no object '{parts[0]}' for path '{path}'");
        if (parts.Length == 1) return root;
        var t = root.Transform.Find(string.Join("/", parts.Skip(1)));
        return t?.SceneObject ?? throw new InvalidOperationException($"no object at path '{path}'");
    }

    /// <summary>The screen point (pixels, y down) at the centre of an interface object, after a layout update.</summary>
    public static Vector2 ScreenPointOf(SceneObject obj)
    {
        UISystem.Refresh();
        var rt = obj.RectTransform ?? throw new InvalidOperationException($"'{obj.Name}' is not an interface object");
        var canvas = obj.GetComponentInParent<Canvas>()?.RootCanvas
                     ?? throw new InvalidOperationException($"'{obj.Name}' is not under a canvas");
        return canvas.CanvasToScreen(rt.WorldRect.Center);
    }

    private static void Play()
    {
        var s = Source;
        var guard = 0;
        while (s.Pending > 0 && guard++ < 10_000) Engine.Tick(1f / 60f);
        Engine.Tick(1f / 60f);
    }

    public static void Click(string path) => Click(Find(path));

    public static void Click(SceneObject obj) => ClickAt(ScreenPointOf(obj));

    public static void ClickAt(Vector2 screen)
    {
        var s = Source;
        s.MoveTo(screen);
        s.Press(screen);
        s.Release(screen);
        Play();
    }

    /// <summary>A quick click: press and release in the same frame.</summary>
    public static void TapAt(Vector2 screen)
    {
        Source.Tap(screen);
        Play();
    }

    /// <summary>Types text into the focused field, one frame.</summary>
    public static void Type(string text)
    {
        Source.Type(text);
        Play();
    }

    public static void PressKey(KeyCode key, params KeyCode[] held)
    {
        Source.Key(key, held);
        Play();
    }

    /// <summary>Presses the back key (Escape).</summary>
    public static void PressBack() => PressKey(KeyCode.Escape);

    /// <summary>Presses on one object, moves in steps to another and releases there.</summary>
    public static void Drag(string fromPath, string toPath, int steps = 6) =>
        DragBetween(ScreenPointOf(Find(fromPath)), ScreenPointOf(Find(toPath)), steps);

    public static void DragBy(string path, Vector2 screenDelta, int steps = 6)
    {
        var from = ScreenPointOf(Find(path));
        DragBetween(from, from + screenDelta, steps);
    }

    public static void DragBetween(Vector2 from, Vector2 to, int steps = 6)
    {
        var s = Source;
        steps = Math.Max(1, steps);
        s.MoveTo(from);
        s.Press(from);
        for (var i = 1; i <= steps; i++) s.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        s.Release(to);
        Play();
    }

    /// <summary>Turns the wheel over an object (y positive: away from the user).</summary>
    public static void Wheel(string path, Vector2 delta)
    {
        var p = ScreenPointOf(Find(path));
        Source.MoveTo(p);
        Source.Wheel(p, delta);
        Play();
    }
}
