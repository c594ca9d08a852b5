/*
 * Builds the two panels in code from bare scene objects and assigns the fields they work on, then
 * calls their click handlers directly. The language test reads the effect from the button colours
 * and from the localisation service. The password test needs a signed-in player whose account the
 * user service knows, and proves the change by signing in again with the new password.
 */
using Platform;
using Platform.Backend;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Tests.Account;

/// <summary>The two overlay panels that only a template of a tenant's may carry: the fixed language row and the password change.</summary>
[Collection("app")]
public class SpareOverlayPanelTests : PlayerFlowTest
{
    [Fact]
    public void The_fixed_language_row_marks_the_tapped_language_and_switches_to_it()
    {
        var row = new SceneObject("LanguageSelect").AddComponent<LanguageSelect>();
        var buttons = new[] { "English", "French", "German", "Italian", "Indonesian" }
            .Select(n => new SceneObject(n)).ToArray();
        // The row shows its choice through the colour of these images, so they have to exist
        // before the engine runs the row's first frames.
        foreach (var b in buttons) b.AddComponent<Image>();
        (row.englishLang, row.frenchLang, row.germanLang, row.italianLang, row.indonesianLang) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        Engine.Step(2);
        Color Of(int i) => buttons[i].GetComponent<Image>()!.Color;
        Assert.Equal(Utility.HexToColor("#399fae"), Of(0));
        Assert.Equal(Utility.HexToColor("#98cfd7"), Of(1));

        row.OnClickGermanLan();
        Engine.Step(1);
        Assert.Equal("german", Localisation.Instance!.GetLanguage());
        // Comparing all five buttons shows that German, at index 2, is marked and that English has
        // lost its mark.
        Assert.Equal([false, false, true, false, false], Enumerable.Range(0, 5).Select(i => Of(i) == row.colorSelected));
        row.OnClickEnglishLan();
        Assert.Equal("english", Localisation.Instance!.GetLanguage());
    }

    [Fact]
    public void The_password_panel_sends_what_was_typed_empties_its_fields_and_shows_the_answer()
    {
        SignInAsPlayer("moreScreen");
        // the account service knows the signed-in account, as after a sign-in
        var known = false;
        // The player was signed in through a plain registration, so the user service has to fetch
        // the account before the panel can use it.
        Vantro.Service.User.Instance!.UpdateUserInfo((_, _) => known = true, false);
        Pump(() => known);
        var panel = new SceneObject("ResetPasswordPopup").AddComponent<ResetPasswordPopup>();
        panel.oldPassword = new SceneObject("Old").AddComponent<InputField>();
        panel.newPassword = new SceneObject("New").AddComponent<InputField>();
        // Counts the calls of the close callback: two once the change has been answered, and a
        // third after the No press at the end.
        var closed = 0;
        panel.SetData(() => closed++);
        panel.oldPassword.Value = Password;
        panel.newPassword.Value = "better99";

        panel.OnClickYes();
        // Both fields are empty as soon as the press returns, before any answer has been awaited.
        Assert.Equal(("", ""), (panel.oldPassword.Value, panel.newPassword.Value));
        Pump(() => closed == 2);
        Engine.Step(2);
        Assert.Equal(Lang("SCR_RESET_PASSWORD_SUCCESS"), TakeMessage());
        Assert.False(Popups.IsMessageOpen);
        // Ending the session first makes the sign-in that follows depend on the new password
        // alone.
        Client.Reset();
        Pump(() => Client.Available);
        Assert.False(Call(new AuthenticationRequest().SetUserName("learner1").SetPassword("better99")).HasErrors);

        panel.OnClickNo();
        Assert.Equal(3, closed);
    }
}
