/*
 * Drives the UI's pointer and back-key handling through scripted input and checks which handlers
 * are called, how often and in what order. Each test builds a small tree under the canvas, lets
 * TestInput play clicks, drags or single pointer steps, then reads counters or a shared log that
 * the handlers fill. Two private behaviours do the listening: one writes down pointer events, the
 * other samples the back key each frame. The pointer source is a queue, so steps queued by hand
 * take effect only once the engine has been ticked until nothing is pending.
 */
using System.Numerics;
using Platform.Input;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// The engine, the input state and the pointer source are static, so these tests must not overlap
/// with others that use them; xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection("runtime")]
public sealed class EventTests : UiTest
{
    private Button MakeButton(string name, SceneObject parent, Vector2 pos)
    {
        var o = Rect(name, parent, size: new Vector2(300, 120), pos: pos);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    [Fact]
    public void Click_calls_each_listener_once_and_removed_listeners_not_at_all()
    {
        var button = MakeButton("Button", CanvasObject, Vector2.Zero);
        var calls = new List<string>();
        // Kept in a variable because RemoveListener has to be given the same delegate that was
        // added; a second lambda with the same body would not match it.
        Action first = () => calls.Add("first");
        button.OnClick.AddListener(first);
        button.OnClick.AddListener(() => calls.Add("second"));

        TestInput.Click("Canvas/Button");
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        button.OnClick.RemoveListener(first);
        TestInput.Click("Canvas/Button");
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Disabled_button_and_non_interactable_group_swallow_the_click()
    {
        // Behind and Front share one place and size. Front's panel is added to the canvas later
        // and so lies on top, which means a click that passes through Front would show up in
        // behindClicks.
        var behind = MakeButton("Behind", CanvasObject, Vector2.Zero);
        var panel = Stretch("Panel", CanvasObject);
        var group = panel.AddComponent<CanvasGroup>();
        var front = MakeButton("Front", panel, Vector2.Zero);
        var behindClicks = 0;
        var frontClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);
        front.OnClick.AddListener(() => frontClicks++);

        front.Interactable = false;
        TestInput.Click("Canvas/Panel/Front");
        // The counters are not read here. The zeros asserted after the next click cover both
        // cases, the disabled button and the non-interactable group.
        Assert.Equal(SelectionState.Disabled, front.CurrentState);

        front.Interactable = true;
        group.Interactable = false;
        TestInput.Click("Canvas/Panel/Front");
        Assert.Equal(0, frontClicks);
        Assert.Equal(0, behindClicks);

        // With both switches back on, the same click counts once, which shows that the zeros came
        // from the switches and not from a click that missed.
        group.Interactable = true;
        TestInput.Click("Canvas/Panel/Front");
        Assert.Equal(1, frontClicks);

        // a group that does not block raycasts lets the pointer through to what is behind
        group.BlocksRaycasts = false;
        TestInput.Click("Canvas/Panel/Front");
        Assert.Equal(1, frontClicks);
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void Masked_out_parts_do_not_catch_the_pointer()
    {
        var viewport = Rect("Viewport", CanvasObject, size: new Vector2(300, 300));
        viewport.AddComponent<RectMask>();
        // The viewport reaches 150 units up from its centre, while the button, 120 high and
        // centred at 400, spans 340 to 460. It lies wholly outside the mask.
        var inside = MakeButton("Inside", viewport, new Vector2(0, 400));
        var clicks = 0;
        inside.OnClick.AddListener(() => clicks++);
        TestInput.Click("Canvas/Viewport/Inside");
        Assert.Equal(0, clicks);
        // Moved to the centre of the viewport, the button gets the very same click, so only its
        // place relative to the mask decided the outcome.
        inside.RectTransform().AnchoredPosition = Vector2.Zero;
        TestInput.Click("Canvas/Viewport/Inside");
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Logs each pointer event as "name:event". Log can be set, so several recorders can write to
    /// one list and the order of events across objects becomes visible.
    /// </summary>
    private sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log { get; set; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ":down");
        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ":up");
        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ":click");
        public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ":begin");
        /// <summary>
        /// A drag can last many frames, so repeats in a row are folded into one entry. Another
        /// event in between starts a new one: drag, drag, B:enter, drag is logged as A:drag,
        /// B:enter, A:drag.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Log.LastOrDefault() != Name + ":drag") Log.Add(Name + ":drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add(Name + ":end");
        public void OnDrop(PointerEventData e) => Log.Add(Name + ":drop");
        public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ":enter");
        public void OnPointerExit(PointerEventData e) => Log.Add(Name + ":exit");
    }

    [Fact]
    public void Drag_delivers_drop_before_end_drag_and_no_click()
    {
        var log = new List<string>();
        var a = Rect("A", CanvasObject, size: new Vector2(200, 200), pos: new Vector2(-300, 0));
        a.AddComponent<Image>();
        a.AddComponent<PointerRecorder>().Log = log;
        var b = Rect("B", CanvasObject, size: new Vector2(200, 200), pos: new Vector2(300, 0));
        b.AddComponent<Image>();
        b.AddComponent<PointerRecorder>().Log = log;

        TestInput.Drag("Canvas/A", "Canvas/B");

        Assert.Contains("A:drag", log);
        // Drag, enter and exit entries are left out because their number and place depend on the
        // path of the pointer. What remains must match exactly, so a click on either object would
        // fail here.
        Assert.Equal(["A:down", "A:begin", "A:up", "B:drop", "A:end"],
            log.Where(e => !e.EndsWith(":drag") && !e.EndsWith(":enter") && !e.EndsWith(":exit")));
        Assert.True(log.IndexOf("B:enter") > log.IndexOf("A:exit"));
    }

    [Fact]
    public void Click_goes_to_the_topmost_target_and_up_to_its_handler()
    {
        var button = MakeButton("Button", CanvasObject, Vector2.Zero);
        // The label covers the whole button and is what the pointer hits, but it has no click
        // listener of its own; the click has to climb to the parent to be counted.
        var label = Stretch("Label", button.SceneObject);
        label.AddComponent<Text>().Value = "Press";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        TestInput.Click("Canvas/Button/Label");
        Assert.Equal(1, clicks);
        Assert.Equal(label, UISystem.RaycastTop(TestInput.ScreenPointOf(label))?.SceneObject);
    }

    /// <summary>Pointer steps, one frame each: "tap" presses and releases in one frame, "down"/"up" press or
    /// release, "hold N" idles N frames, "off"/"on" move away from the button or back onto it.</summary>
    [Theory]
    [InlineData("tap", 1)]
    [InlineData("tap tap", 2)]
    [InlineData("down up", 1)]
    [InlineData("down hold 120 up", 1)]
    [InlineData("down off up", 0)]
    [InlineData("down off on up", 0)]
    [InlineData("down off up down up", 1)]
    public void A_click_is_a_press_and_a_release_on_the_same_target_whatever_their_timing(string steps, int clicks)
    {
        var button = MakeButton("Button", CanvasObject, Vector2.Zero);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var on = TestInput.ScreenPointOf(button.SceneObject);
        // 600 above the centre of a button 120 high, so a release there misses it. The row "down
        // off on up" expects 0: once the pointer has left, coming back does not revive the press.
        var off = on + new Vector2(0, 600);
        var s = TestInput.Source;
        s.MoveTo(on);
        var words = steps.Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "tap": s.Tap(on); break;
                case "down": s.Press(on); break;
                case "up": s.Release(InputState.PointerPosition); break;
                case "off": s.MoveTo(off); break;
                case "on": s.MoveTo(on); break;
                // The count is a word of its own, so the index moves on here to consume it: "down
                // hold 120 up" is four words but three steps.
                case "hold": for (var n = int.Parse(words[++i]); n > 0; n--) s.Idle(); break;
            }
            // "up" releases where the pointer is by then, so each step plays before the next is queued
            while (s.Pending > 0) Engine.Tick(1f / 60f);
        }
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_quick_click_sends_down_up_and_click_in_order_and_a_source_cannot_release_twice()
    {
        var log = new List<string>();
        var a = Rect("A", CanvasObject, size: new Vector2(200, 200));
        a.AddComponent<Image>();
        a.AddComponent<PointerRecorder>().Log = log;
        TestInput.TapAt(TestInput.ScreenPointOf(a));
        Assert.Equal(["A:down", "A:up", "A:click"], log.Where(e => !e.EndsWith(":enter")));

        // changes that do not flip the button are dropped: a release while up, a second press while down
        log.Clear();
        // One frame carries three changes while the button is up: the release is dropped, the
        // first press counts and the second press is dropped. PointerHeld keeps the button down
        // until the release queued next.
        TestInput.Source.Enqueue(f =>
        {
            f.PointerChanges.AddRange([false, true, true]);
            f.PointerHeld = true;
        });
        TestInput.Source.Release(TestInput.ScreenPointOf(a));
        TestInput.Source.Idle();
        while (TestInput.Source.Pending > 0) Engine.Tick(1f / 60f);
        // Nothing is filtered this time: the pointer has stayed on A since the tap, so not even an
        // enter may appear.
        Assert.Equal(["A:down", "A:up", "A:click"], log);
    }

    [Fact]
    public void Back_key_is_seen_for_one_frame()
    {
        var seen = new List<bool>();
        var probe = new SceneObject("Probe").AddComponent<BackProbe>();
        probe.Seen = seen;
        TestInput.PressBack();
        // Only the last two samples are compared, so frames that ran before the key was pressed do
        // not matter.
        Assert.Equal([true, false], seen.TakeLast(2));
    }

    private sealed class BackProbe : Behaviour
    {
        public List<bool> Seen { get; set; } = new();
        protected internal override void Update() => Seen.Add(InputState.BackPressed);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Only for components on objects that have a RectTransform: the "!" silences the compiler and
    /// checks nothing at run time.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.SceneObject.RectTransform!;
}
