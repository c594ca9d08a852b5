/*
 * Drives input fields, a dropdown and scroll views with simulated clicks, keys, wheel turns and
 * drags, then checks what they show and which events they raise. The Make helpers build each
 * widget under the shared canvas, and the tests reach it by its path, such as "Canvas/Field", so
 * object names are part of the setup. Simulated input goes through static state, and the "runtime"
 * collection keeps these tests from running beside others in that collection.
 */
using System.Numerics;
using Platform.Input;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("runtime")]
public sealed class WidgetTests : UiTest
{
    /// <summary>
    /// The tests read TextComponent and Placeholder without assigning them, so the field has to
    /// pick both up from this hierarchy. Keep the two children in place before InputField is added.
    /// </summary>
    private InputField MakeField(string name = "Field")
    {
        var o = Rect(name, CanvasObject, size: new Vector2(600, 120));
        o.AddComponent<Image>();
        var text = Stretch("Text", o);
        text.AddComponent<Text>();
        var placeholder = Stretch("Placeholder", o);
        placeholder.AddComponent<Text>().Value = "Type here";
        return o.AddComponent<InputField>();
    }

    [Fact]
    public void Password_field_shows_only_mask_characters_and_end_edit_reports_the_text()
    {
        var field = MakeField();
        field.ContentType = InputContentType.Password;
        var ended = new List<string>();
        var changes = 0;
        field.OnEndEdit.AddListener(ended.Add);
        field.OnValueChanged.AddListener(_ => changes++);
        var label = field.TextComponent!;
        var placeholder = field.Placeholder!;

        TestInput.Click("Canvas/Field");
        Assert.True(field.IsFocused);
        TestInput.Type("s3cr€t");
        Assert.Equal("s3cr€t", field.Value);
        // The mask has one star per typed character, six for "s3cr€t", while Value keeps the real
        // text.
        Assert.Equal("******", label.Value);
        Assert.False(placeholder.Enabled);
        Assert.DoesNotContain(UISystem.LastFrame.Texts(), t => t.Text.Contains('s'));
        Assert.Contains(UISystem.LastFrame.Texts(), t => t.Text == "******");

        TestInput.PressKey(KeyCode.Backspace);
        Assert.Equal("s3cr€", field.Value);
        TestInput.PressKey(KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(["s3cr€"], ended);
        // Six typed characters and one Backspace make seven changes; Return ends the edit without
        // adding one.
        Assert.Equal(7, changes);
    }

    [Fact]
    public void Editing_keys_limit_filter_read_only_and_paste()
    {
        var field = MakeField();
        field.CharacterLimit = 5;
        // Returning '\0' drops the character, and any other result is inserted in its place.
        // "ab1c" therefore becomes A, B, nothing, C.
        field.OnValidateInput = (_, _, c) => char.IsLetter(c) ? char.ToUpperInvariant(c) : '\0';
        TestInput.Click("Canvas/Field");
        TestInput.Type("ab1c");
        Assert.Equal("ABC", field.Value);
        // Home puts the caret before A, so "z" gives ZABC. RightArrow then steps over A, and
        // Delete removes the B after the caret, leaving ZAC.
        TestInput.PressKey(KeyCode.Home);
        TestInput.Type("z");
        TestInput.PressKey(KeyCode.RightArrow);
        TestInput.PressKey(KeyCode.Delete);
        Assert.Equal("ZAC", field.Value);
        TestInput.PressKey(KeyCode.End);
        // Pasted text passes through the same filter and limit as typed text: three of five places
        // are taken, so only x and y fit, in upper case.
        TestInput.Source.SetClipboardText("xyzw");
        TestInput.PressKey(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("ZACXY", field.Value);

        field.ReadOnly = true;
        TestInput.PressKey(KeyCode.Backspace);
        Assert.Equal("ZACXY", field.Value);

        // clicking elsewhere ends the edit; typing then goes nowhere
        TestInput.ClickAt(new Vector2(5, 5));
        Assert.False(field.IsFocused);
        // ReadOnly is lifted before typing so that only the lost focus can explain why "q" does
        // not arrive.
        field.ReadOnly = false;
        TestInput.Type("q");
        Assert.Equal("ZACXY", field.Value);
    }

    [Fact]
    public void Filter_and_number_rules_see_every_character_where_it_is_inserted()
    {
        var field = MakeField();
        field.OnValidateInput = (_, _, c) => char.IsAsciiDigit(c) ? c : '\0';
        TestInput.Click("Canvas/Field");
        TestInput.Type("1😀2");
        Assert.Equal("12", field.Value); // a character of two code units is not let past a digit filter

        field.OnValidateInput = null;
        // The limit counts whole characters, not UTF-16 units: "a😀b" is four units but three
        // characters, so it fits, only "c" is refused and the mask is three stars long.
        field.CharacterLimit = 3;
        field.ContentType = InputContentType.Password;
        field.Value = "";
        TestInput.Type("a😀bc");
        Assert.Equal("a😀b", field.Value);
        Assert.Equal("***", field.TextComponent!.Value);

        // Zero means no limit here, as the two characters of "-7" are accepted below.
        field.CharacterLimit = 0;
        field.ContentType = InputContentType.IntegerNumber;
        field.Value = "";
        TestInput.Source.SetClipboardText("5-");
        TestInput.PressKey(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("5", field.Value); // a minus only at the very start
        field.Value = "";
        TestInput.Source.SetClipboardText("--7");
        TestInput.PressKey(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("-7", field.Value); // and only once
    }

    [Fact]
    public void Hiding_a_field_while_typing_ends_the_edit_once()
    {
        var field = MakeField();
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        TestInput.Click("Canvas/Field");
        TestInput.Type("ab");
        field.SceneObject.SetActive(false); // as a screen closing under the field would
        Assert.False(field.IsFocused);
        // Hiding the field also clears the global selection. That is why "c", typed after the
        // field is shown again, reaches nothing and no second end-edit is reported.
        Assert.Null(EventSystem.CurrentSelected);
        Assert.Equal(["ab"], ended);
        field.SceneObject.SetActive(true);
        TestInput.Type("c");
        Assert.Equal("ab", field.Value);
        Assert.Equal(["ab"], ended);
    }

    [Fact]
    public void Field_shows_user_text_literally_and_non_latin_input()
    {
        var field = MakeField();
        TestInput.Click("Canvas/Field");
        // The typed tags must come out as plain characters. If they were read as markup, they
        // would be missing from VisibleText.
        TestInput.Type("<#FF0000>你好</color>");
        Assert.Equal("<#FF0000>你好</color>", field.TextComponent!.VisibleText);
    }

    private Dropdown MakeDropdown()
    {
        var o = Rect("Dropdown", CanvasObject, size: new Vector2(600, 120), pos: new Vector2(0, 400));
        o.AddComponent<Image>();
        Stretch("Label", o).AddComponent<Text>();
        Stretch("Placeholder", o).AddComponent<Text>().Value = "Choose";
        var d = o.AddComponent<Dropdown>();
        d.AddOptions(["Red", "Green", "Blue"]);
        return d;
    }

    [Fact]
    public void Dropdown_choice_from_the_open_list_raises_value_changed()
    {
        var d = MakeDropdown();
        var values = new List<int>();
        d.OnValueChanged.AddListener(values.Add);
        Engine.Step();
        // A Value of -1 stands for no choice yet, and the placeholder shows for as long as that
        // holds.
        Assert.Equal(-1, d.Value);
        Assert.True(d.Placeholder!.Enabled);

        TestInput.Click("Canvas/Dropdown");
        Assert.True(d.IsExpanded);
        // The open list is an object of its own directly under the canvas, not a child of the
        // dropdown. Items are numbered from 0, so "Item 2" is the third option, Blue.
        TestInput.Click("Canvas/Dropdown List/Content/Item 2");
        Assert.False(d.IsExpanded);
        Assert.Equal([2], values);
        Assert.Equal("Blue", d.CaptionText!.Value);
        Assert.False(d.Placeholder.Enabled);

        // a click beside the open list closes it without a change
        TestInput.Click("Canvas/Dropdown");
        TestInput.ClickAt(new Vector2(5, 5));
        Assert.False(d.IsExpanded);
        Assert.Equal([2], values);
    }

    /// <summary>
    /// Builds a 500-high view over rows of 100 each. The content's height is not set by hand but
    /// comes from the fitter, so 20 rows give 2000.
    /// </summary>
    private ScrollRect MakeList(int rows, out RectTransform content)
    {
        var view = Rect("Scroll", CanvasObject, size: new Vector2(600, 500));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Anchors and pivot on the top edge hang the content from the top of the view.
        // AnchoredPosition.Y is then 0 at the top and grows as later rows come into view.
        var c = Rect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var group = c.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        c.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < rows; i++)
        {
            var row = Rect("Row " + i, c);
            row.AddComponent<LayoutElement>().PreferredHeight = 100;
            row.AddComponent<Image>();
        }
        content = c.RectTransform!;
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void Wheel_scroll_moves_the_content_and_stops_at_the_end()
    {
        var scroll = MakeList(20, out var content);
        Engine.Step();
        // The normalized position runs backwards from the offset: 1 is the top and 0 the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        TestInput.Wheel("Canvas/Scroll", new Vector2(0, -1));
        Assert.Equal(120, content.AnchoredPosition.Y, 2);

        // One notch moves 120, so 31 notches would reach 3720. The content has to stop at 1500,
        // where its last row meets the bottom of the view.
        for (var i = 0; i < 30; i++) TestInput.Wheel("Canvas/Scroll", new Vector2(0, -1));
        Assert.Equal(2000 - 500, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        scroll.ScrollToTop();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Drag_scrolls_and_the_content_springs_back_past_the_top()
    {
        var scroll = MakeList(20, out var content);
        Engine.Step();
        // content moves with the pointer: dragging up (screen y smaller) shows later rows
        TestInput.DragBy("Canvas/Scroll", new Vector2(0, -200));
        // Only a lower bound is checked, so the content need not follow the full 200 of the drag.
        Assert.True(content.AnchoredPosition.Y > 150, $"moved to {content.AnchoredPosition.Y}");

        scroll.ScrollToTop();
        TestInput.DragBy("Canvas/Scroll", new Vector2(0, 300));
        // Dragging down from the top pulls the content past its edge, which shows as a negative
        // offset. The frames stepped next give it time to spring back to 0.
        Assert.True(content.AnchoredPosition.Y < 0);
        Engine.Step(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Logs before calling the base, so a test can tell that the event system reached the override
    /// while normal scrolling goes on.
    /// </summary>
    private sealed class RoutingScroll : ScrollRect
    {
        public List<string> Log { get; } = new();
        public override void OnBeginDrag(PointerEventData e)
        {
            Log.Add("begin");
            base.OnBeginDrag(e);
        }
    }

    [Fact]
    public void Drag_hooks_are_overridable()
    {
        var view = Rect("Scroll", CanvasObject, size: new Vector2(600, 500));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<RoutingScroll>();
        scroll.Content = Rect("Content", view, size: new Vector2(600, 2000)).RectTransform;
        TestInput.DragBy("Canvas/Scroll", new Vector2(0, -100));
        Assert.Equal(["begin"], scroll.Log);
    }
}
