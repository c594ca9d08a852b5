/*
 * Drives the menu's popups in a running menu and checks which ones stay open, what they show and
 * which screen the back key leaves on view. Popups are opened through Popups, a Screen component
 * or Nav; clicks and key presses are followed by an engine step before the test reads the open
 * flags or the texts found by scene path. The configuration test instead reloads the menu from a
 * copied resource folder, and the colour test works from the drawn frame.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Tests.Shell;

[Collection("app")]
public class PopupTests : MenuTest
{
    /// <summary>
    /// Opens the popup named by the test row and steps once, so that it is up before the key is
    /// pressed. An unknown name opens nothing and raises no error.
    /// </summary>
    private static void Open(string which)
    {
        switch (which)
        {
            case "message": Popups.PopupMessageBox("hello", null, null); break;
            case "question": Popups.PopupConfirmBox("sure?", null, null, null, null); break;
            case "settings": Popups.PopupSettingsBox(); break;
            case "blocker": Popups.PopupBlock("wait"); break;
            // The order matters: the message replaces the notice, so the back key meets a message
            // and closes it. The notice alone would stay.
            case "blocker+message":
                Popups.PopupBlock("wait");
                Popups.PopupMessageBox("hello", null, null);
                break;
        }
        Engine.Step(1);
    }

    [Theory]
    [InlineData("message", true)]
    [InlineData("question", true)]
    [InlineData("settings", true)]
    [InlineData("blocker+message", true)]
    [InlineData("blocker", false)]
    public void The_back_key_closes_messages_questions_and_settings_but_keeps_a_blocking_notice(string open, bool closes)
    {
        // Starting from an empty history, the two moves leave exactly two entries, which the count
        // at the end relies on.
        Nav.ClearHistory();
        Go("gameSearch");
        Go("gameList");
        Open(open);
        TestInput.PressBack();
        Engine.Step(1);

        // For "blocker" closes is false, so the backdrop and the notice must both still be open.
        // In the other rows both must be gone, including the notice that "blocker+message" opened
        // first.
        Assert.Equal(!closes, Popups.IsBackdropOpen);
        Assert.Equal(!closes, Popups.IsBlockerOpen);
        Assert.False(Popups.IsMessageOpen || Popups.IsConfirmOpen || Popups.IsSettingsOpen);
        // a popup takes the key: no step back
        Assert.Equal("gameList", ShownScreen);
        Assert.Equal(2, Nav.History.Count);
    }

    [Fact]
    public void With_no_popup_the_back_key_goes_back_only_while_there_is_history()
    {
        // With "gameSearch" as the only entry the key has nowhere to go. After "gameList" there
        // are two entries, and one press takes the history back to one.
        Nav.ClearHistory();
        Go("gameSearch");
        TestInput.PressBack();
        Engine.Step(1);
        Assert.Equal("gameSearch", ShownScreen);

        Go("gameList");
        TestInput.PressBack();
        Engine.Step(1);
        Assert.Equal("gameSearch", ShownScreen);
        Assert.Single(Nav.History);
    }

    [Fact]
    public void Message_button_plays_then_runs_its_callback_then_closes_everything()
    {
        var order = new List<string>();
        Popups.PopupMessageBox("Saved.", null, () =>
        {
            order.Add("callback");
            // a popup opened by the callback is closed again by the close step
            Popups.PopupBlock("later");
        });
        Engine.Step(2);
        Assert.Equal("Saved.", TextOf("MenuCanvas/Overlay/MessagePopup/TextArea/Text"));
        Assert.Equal(Utility.Lang("POPUP_MESSAGE_CLOSE_DEFAULT"), TextOf("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton/Text"));

        TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(1);
        Assert.Equal(["callback"], order);
        // Shows the order of the steps: if closing came before the callback, the "later" notice
        // opened inside it would still be on screen here.
        Assert.False(Popups.IsBackdropOpen || Popups.IsBlockerOpen || Popups.IsMessageOpen);

        // closed panels take no clicks: a tap where the button was reaches nothing of the overlay
        TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(1);
        Assert.Equal(["callback"], order);
    }

    [Fact]
    public void Question_buttons_run_their_callback_and_close_and_null_texts_show_the_defaults()
    {
        var answers = new List<string>();
        var screen = Driver.Screens["home"].GetComponent<Controller.Screen>()!;
        // The question and the yes label are null, so the language defaults must appear, while
        // "Nope" must be shown as given.
        screen.PopupQuestion(null, () => answers.Add("yes"), null, "Nope", () => answers.Add("no"));
        Engine.Step(2);
        Assert.Equal(Utility.Lang("POPUP_CONFIRM_TEXT_DEFAULT"), TextOf("MenuCanvas/Overlay/ConfirmPopup/TextArea/Text"));
        Assert.Equal(Utility.Lang("POPUP_CONFIRM_YES_DEFAULT"), TextOf("MenuCanvas/Overlay/ConfirmPopup/ButtonArea/YesBtn/Text"));
        Assert.Equal("Nope", TextOf("MenuCanvas/Overlay/ConfirmPopup/ButtonArea/NoBtn/Text"));
        TestInput.Click("MenuCanvas/Overlay/ConfirmPopup/ButtonArea/NoBtn");
        Engine.Step(1);
        // A list holding just "no" shows that the callback ran once and that the yes callback was
        // left alone.
        Assert.Equal(["no"], answers);
        Assert.False(Popups.IsConfirmOpen || Popups.IsBackdropOpen);

        // a question without callbacks still closes
        Popups.PopupConfirmBox("ok?", null, null, null, null);
        Engine.Step(1);
        TestInput.Click("MenuCanvas/Overlay/ConfirmPopup/ButtonArea/YesBtn");
        Engine.Step(1);
        Assert.False(Popups.IsConfirmOpen);
    }

    [Fact]
    public void The_forwarding_operations_keep_one_popup_on_screen()
    {
        var screen = Driver.Screens["home"].GetComponent<Controller.Screen>()!;
        // No engine step follows these calls: the flags and the text must already be right when
        // each call returns.
        screen.PopupBlocker("wait");
        screen.PopupMessage("done");
        Assert.False(Popups.IsBlockerOpen);
        Assert.True(Popups.IsMessageOpen);
        // Takes the message's place at once, and the null text falls back to the language default.
        Nav.PopupBlocker(null);
        Assert.False(Popups.IsMessageOpen);
        Assert.Equal(Utility.Lang("POPUP_BLOCKING_TEXT_DEFAULT"), TextOf("MenuCanvas/Overlay/BlockerPopup/Text"));
        Nav.PopupHide();
        Assert.False(Popups.IsBackdropOpen || Popups.IsBlockerOpen);
    }

    [Fact]
    public void The_compliance_overlay_hands_out_the_menu_overlay_and_keeps_its_own_question()
    {
        // Two popup objects are in play: this component holds the question, while the static
        // Instance is the menu's own Popups.
        var compliance = SceneObject.FindComponent<VSKCompliancePopup>()!;
        Assert.Same(Popups, VSKCompliancePopup.Instance);
        compliance.PopupConfirmBox("Did you brush?", null, null, null, null);
        Popups.PopupMessageBox("hi", null, null);
        VSKCompliancePopup.Instance!.DismissPopup();
        Assert.False(Popups.IsMessageOpen);
        // Read from the question's own animator, because dismissing through Instance acts on the
        // menu's popups and must leave this question open.
        Assert.True(compliance.confirmAnimator!.GetBool(PopupSystem.OPEN_STATE));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path below the source folder is kept, so from/A/b.json lands in to/A/b.json. The
            // folder is made first because File.Copy creates none, and the copy throws if the
            // target file already exists.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Unable_to_load_the_configuration_shows_the_plain_notice_and_builds_no_screen()
    {
        // the shipped tree with a configuration that does not parse
        foreach (var folder in new[] { "Scenes", "Prefabs", "Animators", "Fonts" })
            CopyTree(Path.Combine(ShippedResources, folder), Path.Combine(ResourceDir, folder));
        // The text ends after the key's colon, so there is no value and no closing brace, and
        // parsing must fail.
        WriteResource("Data/config", "{ \"fontPrimary\": ");
        File.Copy(Path.Combine(ShippedResources, "Data", "languages.json"), Path.Combine(ResourceDir, "Data", "languages.json"));
        // The tree has to be complete before the root points to it, and ready is cleared before
        // the reload so that a configuration loaded earlier does not count for this start.
        ResourceText.Root = ResourceDir;
        Config.ready = false;
        ReloadMenu();
        Assert.True(Popups.IsMessageOpen);
        Assert.Equal("Unable to load config.", TextOf("MenuCanvas/Overlay/MessagePopup/TextArea/Text"));
        Assert.Empty(Driver.Screens);
    }

    /// <summary>
    /// The colour a button's middle shows in the frame just drawn: its own quads and those of its children but the
    /// label (a glyph run, not a quad), laid over one another in drawing order (its sprites are white, so the quads' colours are what shows).
    /// </summary>
    private static Platform.Color DrawnMiddle(string path)
    {
        var button = TestInput.Find(path);
        UISystem.Refresh();
        // The blend starts from white, which shows through wherever the quads are translucent.
        var shown = new Platform.Color(1, 1, 1);
        foreach (var c in UISystem.LastFrame.Items)
        {
            if (c.Kind != Platform.Rendering.DrawKind.Quad || c.Owner is not Image image) continue;
            // Climbs from the image to the button. Reaching null means the image belongs to
            // something else and is skipped; the button's own image matches at once.
            var o = image.SceneObject;
            while (o != null && o != button) o = o.Parent;
            if (o == null || !c.Dest.Contains(c.Dest.Center)) continue;
            var a = c.Color.A;
            // Each quad is laid over the result so far by its alpha: black at 0.25 over white
            // gives 0 * 0.25 + 1 * 0.75 = 0.75. A quad with alpha 1 hides what came before, so the
            // drawing order must be kept.
            shown = new Platform.Color(c.Color.R * a + shown.R * (1 - a), c.Color.G * a + shown.G * (1 - a),
                c.Color.B * a + shown.B * (1 - a));
        }
        return shown;
    }

    [Fact]
    public void The_two_answers_of_a_question_look_different()
    {
        Popups.PopupConfirmBox("Sign out?", null, null, null, null);
        Engine.Step(60);
        var yes = DrawnMiddle("MenuCanvas/Overlay/ConfirmPopup/ButtonArea/YesBtn");
        var no = DrawnMiddle("MenuCanvas/Overlay/ConfirmPopup/ButtonArea/NoBtn");
        // The weights add up to 1, so white gives 1, black 0 and a grey its own value, with green
        // counting most.
        static float Luma(Platform.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        // both take the primary colours; the answer that turns back is clearly darker
        Assert.True(Luma(yes) - Luma(no) > 0.05f, $"yes {yes}, no {no}");
    }
}
