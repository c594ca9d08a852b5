/*
 * Builds a checked animator graph from JSON. Load fetches a resource and Parse reads text; both
 * hand the root object to FromJson, which turns parameters, clips, states and transitions into
 * records through small typed readers. The constructor then checks the links between those parts,
 * so a graph put together in code passes the same checks. Bad content raises a FormatException
 * whose message points at the member, and Load turns that into a log line and a null result. Load
 * shares its results by path through a static cache, which is emptied when Engine.Resetting fires.
 */
using System.Globalization;
using Platform.Runtime;

namespace Platform.Animation;

/// <summary>
/// The states of an animator, their clips, parameters and transitions. Usually read from a JSON resource
/// (see docs/templates.md, "Animator controllers").
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// FromJson turns this source name into a null From, so code that reads transitions tests for
    /// null, not for "*".
    /// </summary>
    public const string AnyState = "*";

    /// <summary>
    /// Keyed by the exact path, case included. A null value records a failed load, so a bad
    /// resource is logged once and not read again until the cache is cleared.
    /// </summary>
    private static readonly Dictionary<string, AnimatorController?> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by the constructor before it checks the transitions, whose conditions are looked up
    /// here.
    /// </summary>
    private readonly Dictionary<string, AnimatorParameterType> _parameterTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// A static constructor runs once, so the handler is added a single time however many
    /// controllers exist. Without it, entries from before a reset, failures included, would still
    /// be returned afterwards.
    /// </summary>
    static AnimatorController() => Engine.Resetting += () => Cache.Clear();

    /// <summary>
    /// The lists are kept as passed, not copied. Callers must not change them later, or the name
    /// lookups built here would no longer match them.
    /// </summary>
    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions, string? defaultState = null)
    {
        // Must come first, because states[0] is read below as the fallback default.
        if (states.Count == 0) throw new FormatException("states: at least one state is needed");
        Name = name;
        Parameters = parameters;
        States = states;
        Transitions = transitions;
        var byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        // Transitions refer to states by name, so a name must be unique. The comparison is
        // ordinal: "Idle" and "idle" are two states.
        foreach (var s in states)
            if (!byName.TryAdd(s.Name, s)) throw new FormatException($"states: state '{s.Name}' is defined twice");
        StatesByName = byName;
        // A repeated parameter name does not throw as a repeated state does; the first entry
        // decides the type.
        foreach (var p in parameters) _parameterTypes.TryAdd(p.Name, p.Type);
        // The order of the states matters only when no default is named: the first one is then
        // used.
        var defaultName = defaultState ?? states[0].Name;
        if (!byName.TryGetValue(defaultName, out var d))
            throw new FormatException($"defaultState: the default state '{defaultName}' does not exist");
        DefaultState = d;
        foreach (var t in transitions)
        {
            // A null From stands for any state, so there is no name to look up.
            if (t.From != null && !byName.ContainsKey(t.From))
                throw new FormatException($"transitions: a transition starts at unknown state '{t.From}'");
            if (!byName.ContainsKey(t.To))
                throw new FormatException($"transitions: a transition leads to unknown state '{t.To}'");
            foreach (var c in t.Conditions)
                if (!_parameterTypes.ContainsKey(c.Parameter))
                    throw new FormatException($"transitions: a transition tests unknown parameter '{c.Parameter}'");
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyDictionary<string, AnimatorState> StatesByName { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public AnimatorState DefaultState { get; }

    /// <summary>The type of a parameter; null when the controller has none of that name.</summary>
    public AnimatorParameterType? ParameterType(string name) =>
        _parameterTypes.TryGetValue(name, out var t) ? t : null;

    /// <summary>Reads a controller from a JSON resource (cached by path); null, with an error in the log, when it
    /// is missing or malformed.</summary>
    public static AnimatorController? Load(string resourcePath)
    {
        if (Cache.TryGetValue(resourcePath, out var cached)) return cached;
        AnimatorController? result = null;
        // Only a FormatException becomes a null result. Any other exception leaves before the
        // cache is written, so the next call tries again.
        try
        {
            var root = Platform.Resources.Resources.LoadJsonObject(resourcePath);
            if (root == null) Log.Error($"Animator controller '{resourcePath}' was not found or is not a JSON object.");
            else result = FromJson(root, resourcePath);
        }
        catch (FormatException e)
        {
            Log.Error($"Animator controller '{resourcePath}' is malformed: {e.Message}");
        }
        Cache[resourcePath] = result;
        return result;
    }

    /// <summary>Parses a controller from JSON text; throws <see cref="FormatException"/> naming the bad member.</summary>
    public static AnimatorController Parse(string json, string name = "controller")
    {
        // Each call builds a new controller and leaves the cache alone; the name serves only as a
        // label.
        if (!Platform.Json.Json.TryDeserialize(json, out var value, out var error))
            throw new FormatException("not valid JSON: " + error);
        if (value is not Dictionary<string, object?> root) throw new FormatException("the top level must be an object");
        return FromJson(root, name);
    }

    /// <summary>
    /// Clips are read before states because a state may refer to a clip by name. Each item's
    /// position travels along as a prefix for messages, as in
    /// "transitions[1].conditions[0].parameter: missing". Absent lists count as empty, so a root
    /// without states fails only in the constructor.
    /// </summary>
    public static AnimatorController FromJson(Dictionary<string, object?> root, string name)
    {
        var parameters = new List<AnimatorParameter>();
        foreach (var (p, i) in List(root, "parameters").Select((p, i) => (p, i)))
        {
            var at = $"parameters[{i}]";
            var o = Obj(p, at);
            var pname = Str(o, "name", at);
            // A missing type means a trigger. Case is ignored, so "Bool" is accepted.
            var type = (OptStr(o, "type", at) ?? "trigger").ToLowerInvariant() switch
            {
                "trigger" => AnimatorParameterType.Trigger,
                "bool" or "boolean" => AnimatorParameterType.Bool,
                var other => throw new FormatException($"{at}.type: '{other}' is not 'trigger' or 'bool'"),
            };
            parameters.Add(new AnimatorParameter(pname, type, OptBool(o, "default", at) ?? false));
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetValue("clips", out var clipsValue) && clipsValue != null)
        {
            if (clipsValue is not Dictionary<string, object?> clipObjects)
                throw new FormatException("clips: must be an object of clips by name");
            // The key in the object becomes the clip's name, which states use to refer to it.
            foreach (var (cname, c) in clipObjects) clips[cname] = ParseClip(cname, Obj(c, $"clips.{cname}"), $"clips.{cname}");
        }

        var states = new List<AnimatorState>();
        foreach (var (s, i) in List(root, "states").Select((s, i) => (s, i)))
        {
            var at = $"states[{i}]";
            var o = Obj(s, at);
            var sname = Str(o, "name", at);
            AnimationClip? clip = null;
            if (o.TryGetValue("clip", out var cv) && cv != null)
            {
                // A name picks a clip from the dictionary above, so several states can share one
                // clip object. An inline object is parsed on the spot and takes the state's name.
                // A state with no clip at all is allowed and keeps null.
                clip = cv switch
                {
                    string clipName => clips.TryGetValue(clipName, out var named)
                        ? named
                        : throw new FormatException($"{at}.clip: no clip named '{clipName}'"),
                    Dictionary<string, object?> inline => ParseClip(sname, inline, at + ".clip"),
                    _ => throw new FormatException($"{at}.clip: must be a clip name or a clip object"),
                };
            }
            states.Add(new AnimatorState(sname, clip, OptNum(o, "speed", at) ?? 1f));
        }

        var transitions = new List<AnimatorTransition>();
        foreach (var (t, i) in List(root, "transitions").Select((t, i) => (t, i)))
        {
            var at = $"transitions[{i}]";
            var o = Obj(t, at);
            var from = OptStr(o, "from", at);
            // The any-state source has to be written out. If a missing "from" also became null, a
            // forgotten member would silently make a transition that starts everywhere.
            if (from == AnyState) from = null;
            else if (from == null) throw new FormatException($"{at}.from: missing (a state name, or \"*\" for any state)");
            var conditions = new List<AnimatorCondition>();
            foreach (var (c, j) in List(o, "conditions").Select((c, j) => (c, j)))
            {
                var cat = $"{at}.conditions[{j}]";
                var co = Obj(c, cat);
                conditions.Add(new AnimatorCondition(Str(co, "parameter", cat), OptBool(co, "value", cat) ?? true));
            }
            var exit = OptNum(o, "exitTime", at);
            // With neither, nothing would hold the transition back, since an empty list of
            // conditions is always met. An exitTime of 0 counts as given.
            if (exit == null && conditions.Count == 0)
                throw new FormatException($"{at}: needs conditions or an exitTime");
            // A negative duration is raised to 0, which means a switch without a cross-fade.
            transitions.Add(new AnimatorTransition(from, Str(o, "to", at), conditions, exit,
                Math.Max(0f, OptNum(o, "duration", at) ?? 0f), OptBool(o, "canTransitionToSelf", at) ?? true));
        }

        return new AnimatorController(name, parameters, states, transitions, OptStr(root, "defaultState", "defaultState"));
    }

    /// <summary>
    /// Serves both named and inline clips; only the prefix differs, such as "clips.walk" or
    /// "states[0].clip". Curves and events may both be absent, and an absent length is passed on as
    /// null.
    /// </summary>
    private static AnimationClip ParseClip(string name, Dictionary<string, object?> o, string at)
    {
        var curves = new List<ClipCurve>();
        foreach (var (c, i) in List(o, "curves").Select((c, i) => (c, i)))
        {
            var cat = $"{at}.curves[{i}]";
            var co = Obj(c, cat);
            var propName = Str(co, "property", cat);
            // Enum.TryParse also accepts digits, so "42" would parse to a value with no name;
            // IsDefined rejects it.
            if (!Enum.TryParse<ClipProperty>(propName, ignoreCase: true, out var property) || !Enum.IsDefined(property))
                throw new FormatException($"{cat}.property: '{propName}' is not position, scale, rotation, alpha, color or sprite");
            // Linear stays only when no ease is given. Easing.TryParse overwrites the variable
            // even when it fails, so it is called only for a name that is present.
            var ease = Ease.Linear;
            var easeName = OptStr(co, "ease", cat);
            if (easeName != null && !Easing.TryParse(easeName, out ease))
                throw new FormatException($"{cat}.ease: unknown easing '{easeName}'");
            var keys = new List<ClipKey>();
            foreach (var (k, j) in List(co, "keys").Select((k, j) => (k, j)))
            {
                var kat = $"{cat}.keys[{j}]";
                var ko = Obj(k, kat);
                var time = OptNum(ko, "time", kat) ?? throw new FormatException($"{kat}.time: missing");
                if (time < 0) throw new FormatException($"{kat}.time: must not be negative");
                // A missing value leaves raw null, which both branches below turn into an error.
                ko.TryGetValue("value", out var raw);
                keys.Add(property == ClipProperty.Sprite
                    ? new ClipKey(time, [], raw as string ?? throw new FormatException($"{kat}.value: a sprite path is expected"))
                    : new ClipKey(time, Values(property, raw, kat)));
            }
            // ClipCurve refuses an empty list too, but with an ArgumentException, which Load does
            // not catch.
            if (keys.Count == 0) throw new FormatException($"{cat}.keys: at least one key is needed");
            // Keys may be listed in any order, since ClipCurve sorts them by time.
            curves.Add(new ClipCurve(OptStr(co, "path", cat) ?? "", property, keys, ease));
        }
        var events = new List<AnimationEvent>();
        foreach (var (e, i) in List(o, "events").Select((e, i) => (e, i)))
        {
            var eat = $"{at}.events[{i}]";
            var eo = Obj(e, eat);
            var time = OptNum(eo, "time", eat) ?? throw new FormatException($"{eat}.time: missing");
            eo.TryGetValue("parameter", out var parameter);
            // A negative event time is moved to 0, whereas a negative key time is an error. The
            // parameter is handed on as the JSON reader produced it, null when absent.
            events.Add(new AnimationEvent(Math.Max(0, time), Str(eo, "function", eat), parameter));
        }
        return new AnimationClip(name, curves, events, OptNum(o, "length", at), OptBool(o, "loop", at) ?? false);
    }

    /// <summary>
    /// The result has exactly ClipCurve.Width numbers, because ClipCurve.Sample indexes the arrays
    /// of two neighbouring keys together. Sprite keys do not come here.
    /// </summary>
    private static float[] Values(ClipProperty property, object? raw, string at)
    {
        var width = ClipCurve.Width(property);
        var v = new float[width];
        switch (raw)
        {
            // Scale has width 3, so the single-number case below would not match it. One number
            // scales evenly: 2 gives [2, 2, 2].
            case double d when property == ClipProperty.Scale:
                v[0] = v[1] = v[2] = (float)d;
                break;
            case double d when width == 1:
                v[0] = (float)d;
                break;
            case string hex when property == ClipProperty.Color:
                if (!Color.TryParseHex(hex, out var color)) throw new FormatException($"{at}.value: '{hex}' is not a colour");
                (v[0], v[1], v[2], v[3]) = (color.R, color.G, color.B, color.A);
                break;
            // For width 3 the list may hold 2 or 3 numbers; for width 1 both bounds are 1, so [90]
            // means the same as 90. Places not given stay 0: position [5, 7] becomes [5, 7, 0].
            case List<object?> list when list.Count >= Math.Min(2, width) && list.Count <= width:
                // Opaque is set before the loop so that a fourth number can replace it: [1, 0, 0]
                // becomes [1, 0, 0, 1].
                if (property == ClipProperty.Color) v[3] = 1f;
                for (var i = 0; i < list.Count; i++)
                    v[i] = list[i] is double n ? (float)n : throw new FormatException($"{at}.value[{i}]: a number is expected");
                break;
            default:
                throw new FormatException($"{at}.value: expected {Expected(property)}");
        }
        // The check is made after the cast, because a finite double such as 1e300 becomes infinity
        // as a float.
        foreach (var x in v)
            if (!float.IsFinite(x)) throw new FormatException($"{at}.value: numbers must be finite");
        return v;
    }

    /// <summary>
    /// Supplies the wording for the error in Values; the last arm serves rotation and alpha, which
    /// have width 1.
    /// </summary>
    private static string Expected(ClipProperty p) => p switch
    {
        ClipProperty.Position => "[x, y] or [x, y, z]",
        ClipProperty.Scale => "a number or [x, y] or [x, y, z]",
        ClipProperty.Color => "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1",
        _ => "a number",
    };

    /// <summary>
    /// Absent and null both give an empty list, so callers can loop without a check; a value of
    /// another type throws.
    /// </summary>
    private static List<object?> List(Dictionary<string, object?> o, string key)
    {
        if (!o.TryGetValue(key, out var v) || v == null) return [];
        return v as List<object?> ?? throw new FormatException($"{key}: must be a list");
    }

    /// <summary>
    /// A null entry fails like one of the wrong type, since the cast gives null for both.
    /// </summary>
    private static Dictionary<string, object?> Obj(object? v, string at) =>
        v as Dictionary<string, object?> ?? throw new FormatException($"{at}: must be an object");

    /// <summary>
    /// Empty text counts as missing, while a value that is not text is reported by OptStr first.
    /// </summary>
    private static string Str(Dictionary<string, object?> o, string key, string at) =>
        OptStr(o, key, at) is { Length: > 0 } s ? s : throw new FormatException($"{at}.{key}: missing");

    /// <summary>
    /// Null means absent or JSON null, which lets callers supply a default with ??. A wrong type
    /// throws instead, so a mistake in the content is not hidden by that default.
    /// </summary>
    private static string? OptStr(Dictionary<string, object?> o, string key, string at)
    {
        if (!o.TryGetValue(key, out var v) || v == null) return null;
        return v as string ?? throw new FormatException($"{at}.{key}: must be text");
    }

    /// <summary>
    /// Only a boxed double matches, so a dictionary filled in code with the int 1 is refused.
    /// </summary>
    private static float? OptNum(Dictionary<string, object?> o, string key, string at)
    {
        if (!o.TryGetValue(key, out var v) || v == null) return null;
        if (v is double d && double.IsFinite(d)) return (float)d;
        throw new FormatException($"{at}.{key}: must be a number");
    }

    /// <summary>
    /// The cast yields null for anything but a bool, so the text "true" is refused, while false is
    /// a real value and is returned.
    /// </summary>
    private static bool? OptBool(Dictionary<string, object?> o, string key, string at)
    {
        if (!o.TryGetValue(key, out var v) || v == null) return null;
        return v as bool? ?? throw new FormatException($"{at}.{key}: must be true or false");
    }

    public override string ToString() => Name + " (" + States.Count.ToString(CultureInfo.InvariantCulture) + " states)";
}
