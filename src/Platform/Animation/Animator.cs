/*
 * Turns elapsed time into positions, sizes, colours and sprites for one playing state, or for two
 * during a cross-fade. LateUpdate hands the time to Step, which moves the playbacks on, fires the
 * events they pass, looks for a transition and ends in Apply, where clip samples go into cached
 * bindings, are blended and are written to the objects. The controller is loaded and the default
 * state started on first need. Event methods run in the middle of this and may call Play or
 * destroy the object, so Enter raises a generation counter by which interrupted code knows to
 * stop.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Platform.Runtime;
using Platform.Templates;

namespace Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it. Triggers and
/// booleans choose the transitions; each state's clip moves, scales, turns, fades, tints or swaps the sprites of its
/// objects, and its events call methods by name on the components of the animator's own object. It steps after
/// Update (so a trigger set in Update acts in the same frame), by scaled time unless told otherwise; enabling it
/// starts again from the default state with default parameters.
/// </summary>
public sealed class Animator : Behaviour
{
    // Settings, also set from templates.
    /// <summary>Resource path of the controller's JSON file (without extension).</summary>
    public string? ControllerPath;

    /// <summary>Playback speed of every state (1 = as authored).</summary>
    public float Speed = 1f;

    /// <summary>
    /// Chooses the clock LateUpdate reads; Speed multiplies either one.
    /// </summary>
    public bool UseUnscaledTime;

    /// <summary>
    /// Scale curves multiply the size the object has where it lies (taken when a state starts scaling it after one
    /// that did not) instead of setting the size: an item shrunk by its layout swells and settles at its own size.
    /// </summary>
    public bool ScaleFromRest;

    /// <summary>
    /// Shared by all animators and keyed by component type and method name. A failed search is
    /// stored as null, so reflection does not search again for a method that is not there.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> EventMethods = new();

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    /// <summary>
    /// A name stays here until a transition uses it, ResetTrigger removes it or Restart clears the
    /// set; setting it twice counts once.
    /// </summary>
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds failed lookups too (with a null Object), so a missing path is searched for once and an
    /// object that appears there later is not picked up.
    /// </summary>
    private readonly Dictionary<(string, ClipProperty), Binding> _bindings = new();
    private readonly List<Binding> _bindingList = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused between calls to save allocations; Fire copies it before calling out.
    /// </summary>
    private readonly List<AnimationEvent> _eventScratch = new();
    private AnimatorController? _controller;
    /// <summary>
    /// The value ControllerPath had when the controller was loaded or set; a difference between the
    /// two makes EnsureController act.
    /// </summary>
    private string? _loadedPath;
    private Playback? _current;
    private Playback? _next;
    private float _transitionTime;
    private float _transitionDuration;
    /// <summary>
    /// Raised by each Enter. Code that calls event methods compares it before and after to learn
    /// whether one of them changed the state.
    /// </summary>
    private int _generation;

    /// <summary>The controller in use (loaded from <see cref="ControllerPath"/>, or set by code).</summary>
    [TemplateIgnore]
    public AnimatorController? Controller
    {
        get => EnsureController();
        set
        {
            // Recording the present path keeps EnsureController from replacing this controller
            // until ControllerPath changes. Setting null while a path is set loads that path's
            // controller again.
            _controller = value;
            _loadedPath = ControllerPath;
            Restart();
        }
    }

    /// <summary>The state playing now (during a cross-fade, the one being left); empty without a controller.</summary>
    public string CurrentStateName
    {
        get
        {
            // Reading the name can start playback, and so fire the default state's events at time
            // 0.
            EnsureStarted();
            return _current?.State.Name ?? "";
        }
    }

    /// <summary>The state a cross-fade leads to; null when none runs.</summary>
    public string? NextStateName => _next?.State.Name;

    public bool IsInTransition => _next != null;

    /// <summary>How far the current state has played: 0 at its start, 1 at the end of its clip, beyond 1 while a
    /// looping clip goes round again (the whole part counts the loops).</summary>
    public float NormalizedTime
    {
        get
        {
            EnsureStarted();
            return _current?.Normalized ?? 0f;
        }
    }

    /// <summary>0..1 through the running cross-fade (0 when none runs).</summary>
    public float TransitionProgress => _next == null || _transitionDuration <= 0 ? 0f : Math.Clamp(_transitionTime / _transitionDuration, 0f, 1f);

    /// <summary>
    /// False for the state a cross-fade leads to until the fade has ended, since the state being
    /// left counts as current.
    /// </summary>
    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public void SetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger)) _triggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        if (Check(name, AnimatorParameterType.Trigger)) _triggers.Remove(name);
    }

    /// <summary>True while the trigger is set and no transition has used it yet.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (Check(name, AnimatorParameterType.Bool)) _bools[name] = value;
    }

    /// <summary>
    /// An unknown or unset name reads as false, without a warning.
    /// </summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to a state now (no cross-fade), at a point of its clip (0..1).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var controller = EnsureController();
        if (controller == null) return;
        if (!controller.StatesByName.TryGetValue(stateName, out var state))
        {
            // Playback goes on unchanged when the name is unknown.
            WarnOnce("state:" + stateName, $"Animator on '{Describe()}': there is no state '{stateName}'.");
            return;
        }
        _next = null;
        // A fraction of the clip turned into seconds: 0.5 of a 2 second clip starts at 1 second.
        // Values above 1 are kept, so 1.5 starts a looping clip halfway through its second round;
        // negative or non-finite values start at 0.
        var start = float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) * (state.Clip?.Length ?? 0) : 0;
        Enter(state, start);
        // Shows the new state at once instead of at the next LateUpdate.
        Apply();
    }

    protected internal override void OnEnable() => Restart();

    protected internal override void LateUpdate()
    {
        // A non-finite Speed stops playback, and a negative one is cut to 0 below, so clips do not
        // run backwards. Step still runs with 0, so transitions are taken while playback stands
        // still.
        var dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * (float.IsFinite(Speed) ? Speed : 0f);
        Step(Math.Max(0f, dt));
    }

    /// <summary>Moves playback on by <paramref name="dt"/> seconds, takes at most one transition, and writes the
    /// look of the current (and next) state.</summary>
    internal void Step(float dt)
    {
        if (!EnsureStarted()) return;
        var generation = _generation;
        Advance(_current!, dt);
        // An event method entered another state, whose look is already written, or destroyed the
        // object; going on would advance or replace the wrong playback.
        if (generation != _generation || IsDestroyed) return;
        if (_next != null)
        {
            Advance(_next, dt);
            if (generation != _generation || IsDestroyed) return;
            _transitionTime += dt;
            if (_transitionTime >= _transitionDuration)
            {
                // The incoming state has been playing all through the fade, so it keeps its time
                // when it becomes the current one.
                _current = _next;
                _next = null;
            }
        }
        // No transition starts during a fade; triggers set meanwhile wait. In the step that ends a
        // fade the next one may already begin.
        if (_next == null) TakeTransition();
        if (!IsDestroyed) Apply();
    }

    private AnimatorController? EnsureController()
    {
        // Covers a controller set by code as well, because the setter records the path too.
        if (_controller != null && _loadedPath == ControllerPath) return _controller;
        if (string.IsNullOrEmpty(ControllerPath))
        {
            // An emptied path drops a controller that was loaded from a path, but keeps one set by
            // code while there was no path.
            if (_loadedPath != null) _controller = null;
            return _controller;
        }
        _loadedPath = ControllerPath;
        _controller = AnimatorController.Load(ControllerPath);
        // The old playback belongs to the former controller. Without a current state,
        // EnsureStarted calls Restart, which also resets the parameters.
        _current = null;
        return _controller;
    }

    /// <summary>Makes sure a state plays; false without a controller.</summary>
    private bool EnsureStarted()
    {
        if (EnsureController() == null) return false;
        if (_current == null) Restart();
        return _current != null;
    }

    private void Restart()
    {
        // Parameters are reset before Enter, because the events at time 0 may set triggers or
        // booleans that must survive.
        _triggers.Clear();
        _bools.Clear();
        _next = null;
        _current = null;
        var controller = EnsureController();
        if (controller == null) return;
        foreach (var p in controller.Parameters)
            if (p.Type == AnimatorParameterType.Bool) _bools[p.Name] = p.Default;
        Enter(controller.DefaultState, 0f);
        if (!IsDestroyed) Apply();
    }

    private void Enter(AnimatorState state, float time)
    {
        // Raised before the events fire, so that loops already running further up the call chain
        // see the change.
        _generation++;
        _current = new Playback(state, time);
        // The start of an event range is exclusive, so -1 takes in the events at time 0. Starting
        // later in the clip skips the events up to and including that point.
        if (time <= 0) Fire(_current, -1f, 0f);
    }

    private void Advance(Playback p, float dt)
    {
        var before = p.Time;
        // Time grows without wrapping, so that loops can be counted; a negative or non-finite
        // state speed holds the state still.
        p.Time += dt * (float.IsFinite(p.State.Speed) ? Math.Max(0, p.State.Speed) : 0f);
        // The range excludes its start and includes its end, so an event at 0.5 fires in the step
        // from 0.4 to 0.5 and not again from 0.5 to 0.6.
        Fire(p, before, p.Time);
    }

    private void TakeTransition()
    {
        var controller = _controller!;
        var current = _current!;
        // Transitions from any state (a null From) go first, then those of the current state;
        // within a pass the first in list order that holds wins.
        for (var pass = 0; pass < 2; pass++)
        {
            var anyState = pass == 0;
            // index loops here and below: the lists are read-only views, and a foreach over one would allocate
            // its enumerator every frame
            var transitions = controller.Transitions;
            for (var ti = 0; ti < transitions.Count; ti++)
            {
                var t = transitions[ti];
                if ((t.From == null) != anyState) continue;
                if (!anyState && t.From != current.State.Name) continue;
                // Without this, a boolean that stays true would restart its target state in every
                // step.
                if (anyState && !t.CanTransitionToSelf && t.To == current.State.Name) continue;
                // Normalized counts loops: an exit time of 0.75 on a 2 second clip is reached at
                // 1.5 seconds, and one of 1.5 halfway through the second round. A state without a
                // clip counts as 1.
                if (t.ExitTime is { } exit && current.Normalized < exit) continue;
                if (!ConditionsHold(t)) continue;
                // Uses up this transition's triggers and leaves others set. It comes before Enter,
                // so an event of the new state can set them again.
                for (var ci = 0; ci < t.Conditions.Count; ci++) _triggers.Remove(t.Conditions[ci].Parameter);
                var state = controller.StatesByName[t.To];
                if (t.Duration <= 0)
                {
                    Enter(state, 0f);
                    return;
                }
                var leaving = _current;
                // The value expected after one Enter: from 7 it is 8, and an event of the new
                // state that calls Play makes it 9.
                var generation = _generation + 1;
                Enter(state, 0f);
                if (generation != _generation) return; // an event of the new state jumped elsewhere
                // Enter made the new state current, so its first events saw it as such; now it
                // becomes the incoming one and the state being left is put back for the fade.
                _next = _current;
                _current = leaving;
                _transitionTime = 0;
                _transitionDuration = t.Duration;
                return;
            }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        // With no conditions the transition holds. A trigger condition whose value is false holds
        // while the trigger is not set.
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            var type = _controller!.ParameterType(c.Parameter);
            var holds = type == AnimatorParameterType.Trigger ? _triggers.Contains(c.Parameter) == c.Value : GetBool(c.Parameter) == c.Value;
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// Guards the parameter setters: a missing controller, an unknown name or a wrong type gives a
    /// warning and false, and the caller then changes nothing.
    /// </summary>
    private bool Check(string name, AnimatorParameterType type)
    {
        var controller = EnsureController();
        if (controller == null)
        {
            WarnOnce("nocontroller", $"Animator on '{Describe()}' has no controller.");
            return false;
        }
        var p = controller.Parameters.FirstOrDefault(x => x.Name == name);
        if (p != null && p.Type == type) return true;
        WarnOnce("param:" + name, p == null
            ? $"Animator on '{Describe()}': parameter '{name}' does not exist."
            : $"Animator on '{Describe()}': parameter '{name}' is a {p.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}.");
        return false;
    }

    // ---- writing the look ----------------------------------------------------------------------------------------

    private void Apply()
    {
        if (_current == null) return;
        // The flags are set again by the sampling below, which must finish before the second loop
        // because Bind may add to this list.
        foreach (var b in _bindingList) b.HasA = b.HasB = false;
        Sample(_current, into: 0);
        if (_next != null) Sample(_next, into: 1);
        var w = TransitionProgress;
        foreach (var b in _bindingList)
        {
            if (!b.HasA && !b.HasB)
            {
                // No playing clip drives this property now. Its last value stays, except for a
                // scale that goes back to its rest size.
                if (b.Written) SettleAtRest(b);
                b.Written = false;
                continue;
            }
            if (b.Property == ClipProperty.Sprite)
            {
                // Sprites cannot be blended, so the incoming state's sprite shows from the start
                // of the fade.
                var sprite = b.HasB ? b.SpriteB : b.SpriteA;
                // Showing a sprite only when the clip's choice changes leaves alone one set by
                // other code in between.
                if (sprite != null && sprite != b.LastSprite && b.Sprite != null && !b.Object!.IsDestroyed)
                {
                    b.LastSprite = sprite;
                    b.Sprite.ShowSprite(sprite);
                }
                continue;
            }
            float[] v;
            if (b.HasA && b.HasB)
            {
                // Blends in place; the next sampling overwrites the buffer. From 0 to 10 at a
                // weight of 0.25 gives 2.5.
                for (var i = 0; i < b.A.Length; i++) b.A[i] += (b.B[i] - b.A[i]) * w;
                // A property driven by one of the two states is written at full strength, without
                // a fade.
                v = b.A;
            }
            else v = b.HasA ? b.A : b.B;
            Write(b, v);
            b.Written = true;
        }
    }

    private void Sample(Playback p, int into)
    {
        var clip = p.State.Clip;
        if (clip == null) return;
        var t = clip.LocalTime(p.Time);
        for (var i = 0; i < clip.Curves.Count; i++)
        {
            var curve = clip.Curves[i];
            // Null means there is nothing to write to; Bind has already warned where the lookup
            // failed.
            var b = Bind(curve, clip);
            if (b == null) continue;
            if (curve.Property == ClipProperty.Sprite)
            {
                var s = curve.SpriteAt(t);
                if (into == 0) { b.SpriteA = s; b.HasA = true; }
                else { b.SpriteB = s; b.HasB = true; }
                continue;
            }
            curve.Sample(t, into == 0 ? b.A : b.B);
            if (into == 0) b.HasA = true;
            else b.HasB = true;
        }
    }

    private Binding? Bind(ClipCurve curve, AnimationClip clip)
    {
        var key = (curve.Path, curve.Property);
        if (_bindings.TryGetValue(key, out var b)) return b.Object == null || b.Object.IsDestroyed ? null : b;
        // An empty path is the animator's own object.
        var obj = curve.Path.Length == 0 ? SceneObject : Transform.Find(curve.Path)?.SceneObject;
        b = new Binding(curve.Property) { Object = obj };
        if (obj == null)
            WarnOnce("path:" + curve.Path, $"Animator on '{Describe()}': clip '{clip.Name}' animates '{curve.Path}', which is not below it.");
        else
        {
            switch (curve.Property)
            {
                case ClipProperty.Alpha:
                    // An existing target is preferred, even the alpha of a colour; a group is made
                    // only when the object has neither.
                    b.Alpha = AnimationTargets.FindAlpha(obj) ?? AnimationTargets.FindAlpha(obj, create: true);
                    // A null Object marks the binding as unusable, for the warning below and for
                    // later lookups.
                    if (b.Alpha == null) b.Object = null;
                    break;
                case ClipProperty.Color:
                    b.Color = AnimationTargets.FindColor(obj);
                    if (b.Color == null) b.Object = null;
                    break;
                case ClipProperty.Sprite:
                    b.Sprite = AnimationTargets.FindSprite(obj);
                    if (b.Sprite == null) b.Object = null;
                    break;
            }
            if (b.Object == null)
                WarnOnce($"target:{curve.Path}:{curve.Property}",
                    $"Animator on '{Describe()}': '{(curve.Path.Length == 0 ? obj.Name : curve.Path)}' has nothing that takes {curve.Property.ToString().ToLowerInvariant()}.");
        }
        _bindings[key] = b;
        _bindingList.Add(b);
        return b.Object == null ? null : b;
    }

    /// <summary>
    /// With <see cref="ScaleFromRest"/>, a state that stops scaling the object leaves it at the size it started from,
    /// unless something else has resized it since.
    /// </summary>
    private void SettleAtRest(Binding b)
    {
        if (!ScaleFromRest || b.Property != ClipProperty.Scale || b.Object is not { IsDestroyed: false } obj) return;
        // Rest 0.5 with a last written size of 0.6 goes back to 0.5 if the size is still 0.6; if a
        // layout has since made it 0.4, it stays 0.4.
        if (obj.Transform.LocalScale == b.Last) obj.Transform.LocalScale = b.Rest;
    }

    private void Write(Binding b, float[] v)
    {
        var obj = b.Object!;
        if (obj.IsDestroyed) return;
        var t = obj.Transform;
        switch (b.Property)
        {
            case ClipProperty.Position:
                // Interface objects take the first two numbers, relative to their anchor; the
                // third is not used.
                if (t is RectTransform rect) rect.AnchoredPosition = new Vector2(v[0], v[1]);
                else t.LocalPosition = new Vector3(v[0], v[1], v[2]);
                break;
            case ClipProperty.Scale:
                // Taken when scaling begins. Written stays true across successive states that
                // scale, so an already scaled size is not mistaken for the rest size.
                if (ScaleFromRest && !b.Written) b.Rest = t.LocalScale;
                t.LocalScale = ScaleFromRest ? b.Rest * new Vector3(v[0], v[1], v[2]) : new Vector3(v[0], v[1], v[2]);
                // Read back from the transform, for the comparison in SettleAtRest.
                b.Last = t.LocalScale;
                break;
            case ClipProperty.Rotation:
                t.LocalRotation = v[0];
                break;
            case ClipProperty.Alpha:
                b.Alpha!.Alpha = v[0];
                break;
            case ClipProperty.Color:
                b.Color!.Color = new Color(v[0], v[1], v[2], v[3]);
                break;
        }
    }

    // ---- events --------------------------------------------------------------------------------------------------

    private void Fire(Playback p, float from, float to)
    {
        var clip = p.State.Clip;
        if (clip == null || clip.Events.Count == 0) return;
        _eventScratch.Clear();
        clip.EventsBetween(from, to, _eventScratch);
        if (_eventScratch.Count == 0) return;
        // A copy, because an event method may call Play, which comes back here and clears the
        // shared list.
        var events = _eventScratch.ToArray();
        var generation = _generation;
        foreach (var e in events)
        {
            // Once an event has changed the state or destroyed the object, the remaining events of
            // the old playback are dropped.
            if (IsDestroyed || generation != _generation) return;
            Send(e);
        }
    }

    private void Send(AnimationEvent e)
    {
        var received = false;
        foreach (var c in SceneObject.GetComponents<Component>())
        {
            // A method called earlier in this loop may have destroyed this component.
            if (c.IsDestroyed) continue;
            var type = ComponentType.Of(c);
            if (!EventMethods.TryGetValue((type, e.Function), out var m))
                m = EventMethods.GetOrAdd((type, e.Function), AnimationEventMethods.Find(type, e.Function));
            if (m == null) continue;
            // Set before the call, so a method that fails still counts as a receiver.
            received = true;
            try
            {
                var ps = m.GetParameters();
                m.Invoke(c, ps.Length == 0 ? null : [Argument(e, ps[0].ParameterType)]);
            }
            catch (TargetInvocationException ex)
            {
                // Invoke wraps what the method throws; the inner exception is the useful one. The
                // loop then goes on to the next component.
                Log.Exception(ex.InnerException ?? ex, $"Animation event '{e.Function}' on '{Describe()}' failed");
            }
            catch (Exception ex) when (ex is ArgumentException or FormatException or InvalidCastException or OverflowException)
            {
                Log.Error($"Animation event '{e.Function}' on '{Describe()}': the parameter does not fit ({ex.Message}).");
            }
        }
        if (!received)
            WarnOnce("event:" + e.Function, $"Animation event '{e.Function}' on '{Describe()}' has no receiver.");
    }

    /// <summary>
    /// Converts the event's parameter to the type the method takes. A null becomes an empty text,
    /// false or 0; text that cannot be parsed throws, and Send logs it.
    /// </summary>
    private static object? Argument(AnimationEvent e, Type type)
    {
        var p = e.Parameter;
        if (type == typeof(AnimationEvent)) return e;
        if (type == typeof(object)) return p;
        if (type == typeof(string)) return p switch
        {
            null => "",
            double d => d.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            _ => p.ToString() ?? "",
        };
        if (type == typeof(bool)) return p is bool b2 ? b2 : p is double d2 ? d2 != 0 : p is string s && bool.Parse(s);
        var number = p switch
        {
            null => 0d,
            double d => d,
            bool b => b ? 1d : 0d,
            string s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture),
            _ => 0d,
        };
        if (type == typeof(float)) return (float)number;
        // Halves round to the even number (2.5 gives 2, 3.5 gives 4); a number outside the int
        // range throws instead of wrapping round.
        if (type == typeof(int)) return checked((int)Math.Round(number));
        // Double is the one type left of those AnimationEventMethods accepts.
        return number;
    }

    private void WarnOnce(string key, string line)
    {
        // Add returns false for a key already present, so a problem met in every frame is logged
        // once per animator.
        if (_warned.Add(key)) Log.Warning(line);
    }

    private string Describe() => HasOwner ? SceneObject.Transform.PathFromRoot : "(detached)";

    private sealed class Playback(AnimatorState state, float time)
    {
        public AnimatorState State { get; } = state;

        /// <summary>
        /// Seconds since the state's start, beyond the clip's length when it loops or is held at
        /// its end.
        /// </summary>
        public float Time { get; set; } = time;

        /// <summary>
        /// 3 seconds into a 2 second clip gives 1.5. Without a clip, or with one of no length, the
        /// state counts as finished.
        /// </summary>
        public float Normalized => State.Clip is { Length: > 0 } c ? Time / c.Length : 1f;
    }

    /// <summary>
    /// One property of one object, kept across states: A takes the current state's sample, B the
    /// incoming one's, and HasA and HasB tell which were filled in this frame.
    /// </summary>
    private sealed class Binding(ClipProperty property)
    {
        public ClipProperty Property { get; } = property;
        public SceneObject? Object;
        public IAlphaTarget? Alpha;
        public IColorTarget? Color;
        public ISpriteTarget? Sprite;
        public readonly float[] A = new float[Math.Max(1, ClipCurve.Width(property))];
        public readonly float[] B = new float[Math.Max(1, ClipCurve.Width(property))];
        public bool HasA, HasB;

        /// <summary>Written in the last frame; with <see cref="ScaleFromRest"/>, the size it scales from.</summary>
        public bool Written;

        public Vector3 Rest = Vector3.One, Last;
        public string? SpriteA, SpriteB, LastSprite;
    }
}
