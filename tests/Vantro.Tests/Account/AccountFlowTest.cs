using Platform.Input;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Tests.Account;

/// <summary>
/// The menu scene on the headless host with the real embedded backend, driven through the input path: clicks by
/// object path and typing. The start-up road has reached the voucher question.
/// </summary>
public abstract class AccountFlowTest : BackendAppTest
{
    protected const string Overlay = "MenuCanvas/Overlay/";
    protected const string Screens = "MenuCanvas/ScreenOverlay/";

    protected AccountFlowTest() => StartMenu("codeConfirm");

    protected static Vantro.Service.Screen Nav => Vantro.Service.Screen.Instance;

    protected static PopupSystem Popups => PopupSystem.Instance!;

    /// <summary>Loads the menu scene and waits until the start-up road has shown the screen.</summary>
    protected static void StartMenu(string expected)
    {
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Pump(() => Nav.GetScreen() == expected && !Popups.IsBlockerOpen, 20_000);
        Engine.Step(3);
    }

    protected static void Click(string path)
    {
        TestInput.Click(path);
        Engine.Step(2);
    }

    protected static void TypeInto(string path, string text)
    {
        Click(path);
        TestInput.Type(text);
        Engine.Step(1);
    }

    /// <summary>Opens a drop-down and picks its option of that index (one of those the open list shows).</summary>
    protected static void Choose(string dropdown, int index)
    {
        Click(dropdown);
        Click("MenuCanvas/Dropdown List/Content/Item " + index);
    }

    /// <summary>The message popup's text, then its button (which runs the form's dismissal).</summary>
    protected static string TakeMessage()
    {
        Assert.True(Popups.IsMessageOpen, "no message is shown");
        var text = TestInput.Find(Overlay + "MessagePopup/TextArea/Text").GetComponent<Text>()!.Value;
        Click(Overlay + "MessagePopup/ButtonArea/DismissButton");
        Engine.Step(2);
        return text;
    }

    /// <summary>Steps frames until the screen shows and no notice covers it.</summary>
    protected static void WaitFor(string key) => Pump(() => Nav.GetScreen() == key && !Popups.IsBlockerOpen, 20_000);

    protected static string Lang(string key) => Utility.Lang(key);
}
