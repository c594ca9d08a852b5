/*
 * Tests the Animator against a controller written as JSON: triggers, bools, exit times,
 * cross-fades, looping clips, events and the parser's error messages. The constructor builds an
 * item with a child Icon, puts recording components on them and assigns the parsed controller,
 * which starts the default state. A test then sets parameters, advances time in fixed steps and
 * reads the animator's state or what the recorders received. A step that takes a transition enters
 * the new state at time 0, so clip time runs one step behind the count of steps.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Runtime;

namespace Platform.Tests.Animation;

/// <summary>
/// Receives the clips' events. The animator finds these methods by the function name in the JSON,
/// private ones too, so each name must keep its exact spelling; the calls are kept in order.
/// </summary>
internal sealed class ItemEvents : Behaviour
{
    public readonly List<string> Calls = new();

    private void OnPopped(string what) => Calls.Add("popped:" + what);

    public void Dissapeared() => Calls.Add("gone");

    public void Count(int n) => Calls.Add("count:" + n);

    /// <summary>
    /// Throws so that a test can see the animator log a handler's failure and carry on.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("handler broke");
}

/// <summary>
/// Stands in for a drawable component and holds what the curves write. Sprites keeps each call
/// rather than the latest path, so a needless repeat would show up in a test.
/// </summary>
internal sealed class FakeLook : Component, IColorTarget, ISpriteTarget, IAlphaTarget
{
    public readonly List<string> Sprites = new();
    public Color Color { get; set; } = Color.White;
    public float Alpha { get; set; } = 1f;
    public void ShowSprite(string spritePath) => Sprites.Add(spritePath);
}

/// <summary>
/// The tests share static state such as Engine, Time and Log, and xUnit does not run classes of one
/// collection in parallel.
/// </summary>
[Collection("runtime")]
public sealed class AnimatorTests : RuntimeTest
{
    /// <summary>
    /// Idle's clip writes scale 1 and alpha 1, which undoes what Pop and Hidden leave behind. A
    /// clip is named from the clips table or written inside its state. A condition on a bool
    /// without a value asks for true, an exitTime of 1 is the end of the clip, and "*" leaves from
    /// any state. The timings are worked into the numbers the tests expect.
    /// </summary>
    private const string ItemController = """
    {
      "parameters": [
        { "name": "Pop", "type": "trigger" },
        { "name": "Zonk", "type": "trigger" },
        { "name": "Shown", "type": "bool", "default": true }
      ],
      "defaultState": "Idle",
      "clips": {
        "idle": { "curves": [ { "property": "scale", "keys": [ { "time": 0, "value": 1 } ] },
                              { "property": "alpha", "keys": [ { "time": 0, "value": 1 } ] } ] },
        "pop": {
          "length": 0.4,
          "curves": [ { "property": "scale", "keys": [ { "time": 0, "value": 1 }, { "time": 0.2, "value": [1.5, 1.5] }, { "time": 0.4, "value": 1 } ] } ],
          "events": [ { "time": 0.4, "function": "OnPopped", "parameter": "done" } ]
        }
      },
      "states": [
        { "name": "Idle", "clip": "idle" },
        { "name": "Pop", "clip": "pop" },
        { "name": "Hidden", "clip": { "length": 0.5,
            "curves": [ { "property": "alpha", "keys": [ { "time": 0, "value": 0 } ] } ],
            "events": [ { "time": 0.5, "function": "Dissapeared" } ] } },
        { "name": "Zonked", "clip": { "length": 0.3, "loop": true,
            "curves": [ { "path": "Icon", "property": "sprite", "keys": [ { "time": 0, "value": "Images/a" }, { "time": 0.15, "value": "Images/b" } ] },
                        { "path": "Icon", "property": "color", "keys": [ { "time": 0, "value": "#FF0000" }, { "time": 0.3, "value": "#0000FF" } ] } ],
            "events": [ { "time": 0.1, "function": "Count", "parameter": 7 } ] } }
      ],
      "transitions": [
        { "from": "*", "to": "Pop", "conditions": [ { "parameter": "Pop" } ] },
        { "from": "*", "to": "Zonked", "conditions": [ { "parameter": "Zonk" } ], "canTransitionToSelf": false },
        { "from": "Pop", "to": "Idle", "exitTime": 1 },
        { "from": "Idle", "to": "Hidden", "conditions": [ { "parameter": "Shown", "value": false } ], "duration": 0.2 },
        { "from": "Hidden", "to": "Idle", "conditions": [ { "parameter": "Shown" } ] }
      ]
    }
    """;

    private readonly SceneObject _item = new("Item");
    private readonly FakeLook _look;
    private readonly FakeLook _icon;
    private readonly ItemEvents _events;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        _look = _item.AddComponent<FakeLook>();
        var icon = new SceneObject("Icon");
        // Curves with the path Icon reach this child, while those without a path act on the item
        // itself.
        icon.Transform.SetParent(_item.Transform);
        _icon = icon.AddComponent<FakeLook>();
        _events = _item.AddComponent<ItemEvents>();
        _animator = _item.AddComponent<Animator>();
        _animator.Controller = AnimatorController.Parse(ItemController, "item");
    }

    [Fact]
    public void TriggerPlaysItsStateAndExitTimeReturnsWithTheEventCalledOnce()
    {
        Assert.Equal("Idle", _animator.CurrentStateName);
        _animator.SetTrigger("Pop");
        Engine.Step(1, 0.1f);
        Assert.True(_animator.IsInState("Pop"));
        Assert.False(_animator.IsTriggerSet("Pop"));
        Engine.Step(1, 0.1f);
        // One step after entering Pop the clip is at 0.1 of 0.4 s, a quarter; the scale is halfway
        // from 1 to the 1.5 at 0.2 s, so 1.25.
        Assert.Equal(0.25f, _animator.NormalizedTime, 3);
        Assert.Equal(1.25f, _item.Transform.LocalScale.X, 3);

        // These steps pass 0.4 s, where the event fires and the exit time is met. Both fall on the
        // clip's end, so leaving must not swallow the event or repeat it.
        Engine.Step(4, 0.1f);
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.Equal(Vector3.One, _item.Transform.LocalScale);
        Assert.Equal(["popped:done"], _events.Calls);
    }

    [Fact]
    public void ScaleFromRestPlaysAroundTheSizeTheObjectHasWhenAStateStartsScalingIt()
    {
        var shrunk = new SceneObject("Shrunk");
        var animator = shrunk.AddComponent<Animator>();
        animator.ScaleFromRest = true;
        animator.Controller = AnimatorController.Parse("""
            { "parameters": [ { "name": "Pop", "type": "trigger" } ], "defaultState": "Idle",
              "clips": { "pop": { "length": 0.4, "curves": [ { "property": "scale",
                  "keys": [ { "time": 0, "value": 1 }, { "time": 0.2, "value": 1.5 }, { "time": 0.4, "value": 1 } ] } ] } },
              "states": [ { "name": "Idle" }, { "name": "Pop", "clip": "pop" } ],
              "transitions": [ { "from": "*", "to": "Pop", "conditions": [ { "parameter": "Pop" } ] },
                               { "from": "Pop", "to": "Idle", "exitTime": 1 } ] }
            """, "shrunk");
        shrunk.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        animator.SetTrigger("Pop");
        Engine.Step(3, 0.1f);
        // The clip is at 0.2 s, where its value 1.5 multiplies the resting size: 0.5 becomes 0.75
        // and the z of 1 becomes 1.5.
        Assert.Equal(new Vector3(0.75f, 0.75f, 1.5f), shrunk.Transform.LocalScale);
        // a trigger again mid-way keeps the size it started from; back at rest it can be resized and pops from there
        animator.SetTrigger("Pop");
        // One step to enter Pop again, four to play its 0.4 s, and one to spare. Had the enlarged
        // size been taken as the new rest, the end would be 0.75 instead of 0.5.
        Engine.Step(6, 0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), shrunk.Transform.LocalScale);
        // Idle has no clip in this controller, so nothing writes over a size set at rest.
        shrunk.Transform.LocalScale = new Vector3(2, 2, 2);
        animator.SetTrigger("Pop");
        Engine.Step(6, 0.1f);
        Assert.Equal(new Vector3(2, 2, 2), shrunk.Transform.LocalScale);
    }

    [Fact]
    public void BoolStartsACrossFadeThatBlendsIntoTheNextState()
    {
        _animator.SetBool("Shown", false);
        // The first step starts the fade and the second reaches 0.1 of its 0.2 s. Until it ends,
        // the current state is still Idle and Hidden is only the next.
        Engine.Step(2, 0.1f);
        Assert.True(_animator.IsInTransition);
        Assert.Equal(("Idle", "Hidden"), (_animator.CurrentStateName, _animator.NextStateName));
        Engine.Step(1, 0.1f);
        Assert.False(_animator.IsInTransition);
        Assert.Equal("Hidden", _animator.CurrentStateName);
        Assert.Equal(0f, _look.Alpha);

        Engine.Step(1, 0.1f);
        _animator.SetBool("Shown", true);
        // The way back has no duration, so a single step changes state and restores the alpha.
        Engine.Step(1, 0.1f);
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.Equal(1f, _look.Alpha);
        Assert.Empty(_events.Calls); // left before the end of its clip
    }

    [Fact]
    public void CrossFadeIsHalfWayAfterHalfItsDuration()
    {
        _animator.SetBool("Shown", false);
        Engine.Step(1, 0.1f); // the cross-fade starts at weight 0
        Assert.Equal(1f, _look.Alpha);
        // Steps the animator directly, without the rest of the engine. At half weight the alpha is
        // 1 * 0.5 + 0 * 0.5 = 0.5.
        _animator.Step(0.1f);
        Assert.Equal(0.5f, _animator.TransitionProgress, 3);
        Assert.Equal(0.5f, _look.Alpha, 3);
        _animator.Step(0.1f);
        Assert.False(_animator.IsInTransition);
        Assert.Equal(0f, _look.Alpha);
    }

    [Fact]
    public void LoopingClipSwapsSpritesTintsAndFiresItsEventEveryRound()
    {
        _animator.SetTrigger("Zonk");
        Engine.Step(1, 0.05f);
        Assert.Equal("Zonked", _animator.CurrentStateName);
        Assert.Equal(["Images/a"], _icon.Sprites);
        Assert.Equal(Color.Red, _icon.Color);
        _animator.SetTrigger("Zonk"); // not to itself: stays set, nothing restarts
        Engine.Step(18, 0.05f);     // 0.9 s: three rounds
        // The sprite changes at 0 and 0.15 s of each 0.3 s round, and the last entry opens the
        // fourth round. Nineteen steps give seven calls, so a sprite is shown only when it
        // changes.
        Assert.Equal(["Images/a", "Images/b", "Images/a", "Images/b", "Images/a", "Images/b", "Images/a"], _icon.Sprites);
        Assert.Equal(["count:7", "count:7", "count:7"], _events.Calls);
        // Normalized time counts whole rounds and does not wrap to 0: 0.9 / 0.3 = 3.
        Assert.Equal(3f, _animator.NormalizedTime, 3);
        Assert.True(_animator.IsTriggerSet("Zonk"));
    }

    [Fact]
    public void UnknownNamesAreWarnedOnceAndAFailingHandlerIsLogged()
    {
        _animator.SetTrigger("Dissapear");
        _animator.SetTrigger("Dissapear");
        // Pop exists but is a trigger, so setting it as a bool gets a warning of its own.
        _animator.SetBool("Pop", true);
        _animator.Play("Nowhere");
        Assert.Equal(1, Log.Count("parameter 'Dissapear' does not exist"));
        Assert.Equal(1, Log.Count("parameter 'Pop' is a trigger, not a bool"));
        Assert.Equal(1, Log.Count("there is no state 'Nowhere'"));

        var controller = AnimatorController.Parse("""
        { "states": [ { "name": "A", "clip": { "length": 0.2, "loop": true,
          "events": [ { "time": 0.1, "function": "Fail" }, { "time": 0.1, "function": "Missing" } ] } } ] }
        """);
        _animator.Controller = controller;
        Engine.Step(4, 0.1f);
        // The looping clip passes its 0.1 s mark in two rounds. A throwing handler is logged each
        // time, a missing one only once, and the throw does not keep the event after it from being
        // handled.
        Assert.Equal(2, Log.Count("Animation event 'Fail' on 'Item' failed"));
        Assert.Equal(1, Log.Count("Animation event 'Missing' on 'Item' has no receiver"));
    }

    [Fact]
    public void DisabledAnimatorHoldsAndEnablingStartsAgainFromTheDefaultState()
    {
        _animator.SetTrigger("Zonk");
        Engine.Step(1, 0.1f);
        _animator.Enabled = false;
        Engine.Step(5, 0.1f);
        // The one step only entered Zonked, so the time held through the disabled steps is 0.
        Assert.Equal(0.0f, _animator.NormalizedTime, 3);
        _animator.Enabled = true;
        // Enabling goes back to the default state at once, before any step.
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.True(_animator.GetBool("Shown"));

        Time.TimeScale = 0f;
        _animator.SetTrigger("Pop");
        Engine.Step(3, 0.1f);
        Assert.Equal(0f, _animator.NormalizedTime);
        _animator.UseUnscaledTime = true;
        Engine.Step(1, 0.1f);
        // Pop was already entered while the time scale was 0, since transitions are still taken
        // then. One unscaled step therefore gives 0.1 / 0.4 = 0.25.
        Assert.Equal(0.25f, _animator.NormalizedTime, 3);
    }

    /// <summary>
    /// Each case has one flaw, and the message must hold the path or name that leads to it. In the
    /// cases with clip c no state plays that clip, so clips are checked even when unused.
    /// </summary>
    [Theory]
    [InlineData("[]", "top level")]
    [InlineData("""{ "states": [] }""", "states: at least one state")]
    [InlineData("""{ "states": [ { "clip": "x" } ] }""", "states[0].name: missing")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "nope" } ] }""", "states[0].clip: no clip named 'nope'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "unknown state 'B'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A" } ] }""", "transitions[0]: needs conditions or an exitTime")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "conditions": [ { "parameter": "P" } ] } ] }""", "unknown parameter 'P'")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "float" } ], "states": [ { "name": "A" } ] }""", "parameters[0].type")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "property": "size", "keys": [ { "time": 0, "value": 1 } ] } ] } }, "states": [ { "name": "A" } ] }""", "clips.c.curves[0].property")]
    [InlineData("""{ "clips": { "c": { "curves": [ { "property": "color", "keys": [ { "time": 0, "value": "#GG0000" } ] } ] } }, "states": [ { "name": "A" } ] }""", "clips.c.curves[0].keys[0].value")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "state 'A' is defined twice")]
    [InlineData("""{ "states": [ { "name": "A" } ], "defaultState": "B" }""", "defaultState")]
    public void MalformedControllersNameTheBadMember(string json, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(json));
        Assert.Contains(fragment, e.Message);
    }
}
