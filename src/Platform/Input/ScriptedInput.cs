using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Input played from a script, one step per frame: pointer moves, presses and releases, wheel turns, typed text
/// and keys. Tests and headless runs drive the app through it, along the same event path as the mouse.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> _steps = new();
    private Vector2 _position;
    private bool _held;
    private string _clipboard = "";

    /// <summary>Frames still queued.</summary>
    public int Pending => _steps.Count;

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = _position;
        frame.PointerHeld = _held;
        if (_steps.Count > 0) _steps.Dequeue()(frame);
        _position = frame.PointerPosition;
        _held = frame.PointerHeld;
    }

    /// <summary>Queues one frame of input.</summary>
    public void Enqueue(Action<InputFrame> step) => _steps.Enqueue(step);

    public void MoveTo(Vector2 p) => Enqueue(f => f.PointerPosition = p);

    public void Press(Vector2 p) => Enqueue(f =>
    {
        f.PointerPosition = p;
        f.PointerHeld = true;
    });

    public void Release(Vector2 p) => Enqueue(f =>
    {
        f.PointerPosition = p;
        f.PointerHeld = false;
    });

    /// <summary>A quick click: press and release at p within one frame, as touch pads and touch screens send them.</summary>
    public void Tap(Vector2 p) => Enqueue(f =>
    {
        f.PointerPosition = p;
        f.PointerChanges.Add(true);
        f.PointerChanges.Add(false);
        f.PointerHeld = false;
    });

    public void Wheel(Vector2 p, Vector2 delta) => Enqueue(f =>
    {
        f.PointerPosition = p;
        f.Wheel = delta;
    });

    public void Type(string text) => Enqueue(f =>
    {
        foreach (var r in text.EnumerateRunes()) f.Characters.Add(r.Value);
    });

    public void Key(KeyCode key, params KeyCode[] held) => Enqueue(f =>
    {
        f.Pressed.Add(key);
        foreach (var h in held) f.Held.Add(h);
    });

    /// <summary>A frame with nothing new.</summary>
    public void Idle() => Enqueue(_ => { });

    public string GetClipboardText() => _clipboard;

    public void SetClipboardText(string text) => _clipboard = text ?? "";
}
