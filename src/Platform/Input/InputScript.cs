using System.Globalization;
using System.Numerics;
using Platform.Runtime;

namespace Platform.Input;

/// <summary>
/// A timed pointer script played into the app in place of the mouse (the host's <c>--input FILE</c>), for looking
/// at a screen after some taps, or showing it to someone. One step a line, positions in window pixels (y down),
/// times in seconds of game time; "#" starts a comment:
/// <code>
/// scene NAME               wait until that scene is the active one
/// wait SECONDS             let the app run
/// tap X Y [SECONDS]        press and release at X Y, the press held that long (0: both in one frame)
/// drag X1 Y1 X2 Y2 SECONDS press at the first point, carry it to the second over that time, release
/// </code>
/// Each frame the script's source gets the frame's input from the steps due; <see cref="Finished"/> says when the
/// last step has played. A bad line is refused with its number before anything runs.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly Queue<Func<InputFrame, bool>> _steps = new();
    private readonly ScriptedInput _pointer = new();

    private InputScript()
    {
    }

    /// <summary>True once every step has played.</summary>
    public bool Finished => _steps.Count == 0 && _pointer.Pending == 0;

    /// <summary>Reads a script file; a line it cannot read is a <see cref="FormatException"/> naming its number.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), Path.GetFileName(path));

    public static InputScript Parse(IReadOnlyList<string> lines, string name = "script")
    {
        var script = new InputScript();
        for (var i = 0; i < lines.Count; i++)
        {
            var hash = lines[i].IndexOf('#');
            var words = (hash >= 0 ? lines[i][..hash] : lines[i]).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                script.Add(words);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{name}, line {i + 1}: {e.Message}");
            }
        }
        return script;
    }

    private void Add(string[] w)
    {
        switch (w[0])
        {
            case "scene" when w.Length == 2:
                var scene = w[1];
                _steps.Enqueue(_ => SceneManager.ActiveScene.Name == scene);
                break;
            case "wait" when w.Length == 2:
                Wait(Seconds(w[1]));
                break;
            case "tap" when w.Length is 3 or 4:
                var at = Point(w[1], w[2]);
                var hold = w.Length == 4 ? Seconds(w[3]) : 0.1f;
                if (hold == 0)
                {
                    Do(() => _pointer.Tap(at));
                    break;
                }
                Do(() => _pointer.Press(at));
                Wait(hold);
                Do(() => _pointer.Release(at));
                break;
            case "drag" when w.Length == 6:
                var from = Point(w[1], w[2]);
                var to = Point(w[3], w[4]);
                var over = Seconds(w[5]);
                Do(() => _pointer.Press(from));
                Carry(from, to, over);
                Do(() => _pointer.Release(to));
                break;
            default:
                throw new FormatException($"'{string.Join(' ', w)}' is not a step (scene NAME, wait S, tap X Y [S], drag X1 Y1 X2 Y2 S)");
        }
    }

    /// <summary>A step that queues pointer frames; it is done once they have played.</summary>
    private void Do(Action queue)
    {
        var queued = false;
        _steps.Enqueue(_ =>
        {
            if (!queued)
            {
                queue();
                queued = true;
            }
            return _pointer.Pending == 0;
        });
    }

    private void Wait(float seconds)
    {
        var left = seconds;
        _steps.Enqueue(_ => (left -= Time.DeltaTime) <= 0);
    }

    private void Carry(Vector2 from, Vector2 to, float seconds)
    {
        var gone = 0f;
        _steps.Enqueue(_ =>
        {
            gone += Time.DeltaTime;
            var p = Vector2.Lerp(from, to, seconds <= 0 ? 1 : Math.Min(1, gone / seconds));
            _pointer.MoveTo(p);
            return p == to;
        });
    }

    private static float Seconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && float.IsFinite(s)
            ? s
            : throw new FormatException($"'{text}' is not a number of seconds");

    private static Vector2 Point(string x, string y) =>
        float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) && float.IsFinite(px) &&
        float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var py) && float.IsFinite(py)
            ? new Vector2(px, py)
            : throw new FormatException($"'{x} {y}' is not a point in pixels");

    public void Poll(InputFrame frame)
    {
        // the steps due this frame queue their pointer frames, which then play one a frame
        while (_steps.Count > 0 && _pointer.Pending == 0 && _steps.Peek()(frame)) _steps.Dequeue();
        _pointer.Poll(frame);
    }

    public string GetClipboardText() => _pointer.GetClipboardText();

    public void SetClipboardText(string text) => _pointer.SetClipboardText(text);
}
