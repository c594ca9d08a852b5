/*
 * The loading screen is tested with the backend switched off through Hook.Outage. The constructor
 * waits until the client reports the backend as gone before it loads the menu, so each test begins
 * on "loading" with the wait running. Time is moved on by large ticks, and short steps let the
 * popup appear or close.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.Templates;
using Vantro.Controller.Overlay;
using Vantro.Service;
using Platform.UI;

namespace Vantro.Tests.Shell;

/// <summary>The first start while the backend cannot be reached.</summary>
[Collection("app")]
public class LoadingScreenTests : BackendAppTest
{
    private static Vantro.Service.Screen Nav => Vantro.Service.Screen.Instance;

    public LoadingScreenTests()
    {
        Hook.Outage = true;
        // The menu is loaded after the client has noticed the outage; otherwise the loading screen
        // could find the backend available and go on.
        Pump(() => !Client.Available);
        Assert.True(SceneTable.Install());
        SceneManager.LoadNow(SceneManager.EntryByName("menu")!);
        Engine.Step(3);
    }

    [Fact]
    public void The_app_waits_on_loading_gives_a_retry_box_after_a_minute_and_goes_on_when_the_backend_comes()
    {
        Assert.Equal("loading", Nav.GetScreen());
        Assert.Empty(Nav.History);
        Assert.True(State.Instance.OfflineMode);
        Engine.Tick(30);
        Engine.Step(1);
        Assert.False(PopupSystem.Instance!.IsMessageOpen);

        // Together with the 30 seconds before, this makes 61, just past the minute.
        Engine.Tick(31);
        Engine.Step(1);
        var popups = PopupSystem.Instance!;
        Assert.True(popups.IsMessageOpen);
        Assert.Equal(Utility.Lang("SCR_LOADING_GS_TIMEOUT"), popups.lastMessage);
        Assert.Equal(Utility.Lang("SCR_LOADING_GS_RETRY"), popups.lastCloseText);

        // the retry restarts the clock: no new box at once
        TestInput.Click("MenuCanvas/Overlay/MessagePopup/ButtonArea/DismissButton");
        Engine.Step(2);
        Assert.False(popups.IsMessageOpen);

        Hook.Outage = false;
        Pump(() => Nav.GetScreen() != "loading");
        Assert.Equal(VantroSDK.isRedeem ? "codeConfirm" : "splash", Nav.GetScreen());
        Assert.False(State.Instance.OfflineMode);
        // "loading" was shown unrecorded, so the history holds the next screen alone and back
        // cannot return to it.
        Assert.Equal([Nav.GetScreen()!], Nav.History);
    }

    [Fact]
    public void The_retry_box_comes_exactly_one_minute_after_the_wait_began()
    {
        Engine.Step(7);
        var screen = SceneObject.FindComponent<Vantro.Controller.Login.LoadingScreen>()!;
        // Frames have already passed, so the clock is set back to zero to measure the limit
        // exactly: half a second short of it brings no box, and after another restart the full
        // time does.
        screen.Restart();
        Engine.Tick(VantroSDK.loadingTimeOut - 0.5f);
        Assert.False(PopupSystem.Instance!.IsMessageOpen);
        screen.Restart();
        Engine.Tick(VantroSDK.loadingTimeOut);
        Assert.True(PopupSystem.Instance!.IsMessageOpen);
    }

    [Fact]
    public void The_retry_box_is_raised_once_per_time_out_and_again_only_when_it_was_closed_without_a_retry()
    {
        Engine.Tick(VantroSDK.loadingTimeOut + 1);
        Engine.Step(1);
        var popups = PopupSystem.Instance!;
        Assert.True(popups.IsMessageOpen);
        var callback = popups.lastCallback;
        Engine.Step(5);
        // the same box stays up: it is not issued again frame after frame
        Assert.Same(callback, popups.lastCallback);

        // Back closes the box without a retry, so the clock is not restarted and still stands past
        // the limit; the box is up again within three frames.
        TestInput.PressBack();
        Engine.Step(3);
        Assert.True(popups.IsMessageOpen);
        Assert.Equal(Utility.Lang("SCR_LOADING_GS_RETRY"), popups.lastCloseText);
    }
}
