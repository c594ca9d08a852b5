/*
 * Exercises the app's root component on the stepped engine: its services, the lost-connection
 * countdown with its popup, log-off, the request for notification rules and the tenant and
 * debug-login values. The constructor takes the backend down and adds a popup system before a test
 * body runs, so a root created there starts offline with 60 on its countdown. Tests then move time
 * with Engine.Step and read timeOut and the popup's counters. Instance, notifications and
 * IsPlayerAvailable are static, so they are reached through the class, while timeOut belongs to
 * the created component.
 */
using Platform.Runtime;
using Vantro.Compliance;
using Vantro.Controller.Overlay;
using Vantro.Service;

namespace Vantro.Tests.Foundation;

[Collection("app")]
public class VantroSDKTests : BackendAppTest
{
    private readonly PopupSystem _popup;

    public VantroSDKTests()
    {
        BackendDown(true);
        _popup = new SceneObject("Overlay").AddComponent<PopupSystem>();
    }

    /// <summary>The backend goes away (or comes back); the client hears of it on the next frame.</summary>
    private void BackendDown(bool down)
    {
        // Setting the flag is not enough: pumping until Available agrees keeps the caller from
        // stepping the countdown against the old connection state.
        Hook.Outage = down;
        Pump(() => Client.Available == !down);
    }

    private static VantroSDK CreateRoot()
    {
        var root = new SceneObject("VantroAppBase");
        return root.AddComponent<VantroSDK>();
    }

    /// <summary>
    /// Does nothing when called; the tests only look at whether notificationRules is set or null.
    /// </summary>
    private sealed class Rules : INotificationRules
    {
        public void Refresh() { }
        public void CheckInApp() { }
    }

    [Fact]
    public void The_root_adds_its_services_once_and_a_second_copy_destroys_itself()
    {
        var sleepRestored = 0;
        DeviceSettings.RestoreSystemSleep = () => sleepRestored++;
        var first = CreateRoot();
        var obj = first.SceneObject;
        Assert.Same(first, VantroSDK.Instance);
        Assert.NotNull(obj.GetComponent<Notification>());
        Assert.Same(obj.GetComponent<Notification>(), VantroSDK.notifications);
        Assert.NotNull(obj.GetComponent<Localisation>());
        Assert.NotNull(obj.GetComponent<MessageListener>());
        Assert.NotNull(obj.GetComponent<NativeAPI>());
        Assert.NotNull(obj.GetComponent<Vantro.Service.User>());
        Assert.NotNull(obj.GetComponent<Audio>());
        // Living in the kept scene lets the root and its countdown outlast a scene load, which the
        // game-to-menu test relies on.
        Assert.Same(SceneManager.KeptScene, obj.Scene);

        var second = CreateRoot();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, VantroSDK.Instance);
        // Inactive objects are searched too, so a duplicate that was merely switched off would
        // still be found.
        Assert.Single(SceneObject.FindComponents<Localisation>(includeInactive: true));
        // The counter spans both creations; 2 is what one call per copy gives, even though the
        // second copy is destroyed.
        Assert.Equal(2, sleepRestored);
    }

    [Fact]
    public void Without_a_player_the_watchdog_neither_counts_nor_shows()
    {
        var sdk = CreateRoot();
        // 200 frames of 0.5 s make 100 s, well past the 60 s limit, so a running countdown would
        // have shown the popup.
        Engine.Step(200, 0.5f);
        Assert.Equal(60f, sdk.timeOut);
        Assert.Equal(0, _popup.messageCount);
    }

    [Fact]
    public void A_backend_back_after_59_seconds_resets_the_countdown()
    {
        var sdk = CreateRoot();
        VantroSDK.IsPlayerAvailable = true;
        Engine.Step(59, 1f);
        // 60 - 59 leaves about 1; the range only absorbs float rounding.
        Assert.InRange(sdk.timeOut, 0.5f, 1.5f);
        BackendDown(false);
        Engine.Step(1, 1f);
        Assert.Equal(60f, sdk.timeOut);
        BackendDown(true);
        // By now the backend has been down for 118 s in total, but the reset restarted the count
        // at 60, so 59 s stay silent and the next two pass the limit.
        Engine.Step(59, 1f);
        Assert.Equal(0, _popup.messageCount);
        Engine.Step(2, 1f);
        Assert.True(_popup.messageCount > 0);
    }

    [Fact]
    public void After_the_countdown_the_popup_repeats_every_frame_and_its_button_logs_off()
    {
        var sdk = CreateRoot();
        VantroSDK.IsPlayerAvailable = true;
        var n = VantroSDK.notifications!;
        // Rules and an ID other than -1 are set first, so that their clearing at log-off can be
        // seen.
        n.notificationRules = new Rules();
        n.currentAndroidID = 5;
        Engine.Step(61, 1f);
        Assert.Equal(Utility.Lang("SCR_GS_CONNECTION_LOST"), _popup.lastMessage);
        Assert.Equal(Utility.Lang("SCR_PROFILE_MAIN_LOGOFF"), _popup.lastCloseText);
        var shown = _popup.messageCount;
        Engine.Step(3, 1f / 60f);
        // Three frames give three more messages: the popup is asked for again on each frame, not
        // once per outage.
        Assert.Equal(shown + 3, _popup.messageCount);

        // Invoking the stored callback does what the popup's button does; log-off clears the
        // player, the rules, the ID and the message, and refills the countdown.
        _popup.lastCallback!();
        Assert.False(VantroSDK.IsPlayerAvailable);
        Assert.Equal(60f, sdk.timeOut);
        Assert.Null(n.notificationRules);
        Assert.Equal(-1, n.currentAndroidID);
        Assert.Null(_popup.lastMessage);
        // With no player the countdown stands still, so the popup stays away although the backend
        // is still down.
        Engine.Step(5, 1f);
        Assert.Null(_popup.lastMessage);
    }

    [Fact]
    public void A_connection_lost_in_a_game_shows_on_the_first_menu_frame()
    {
        var sdk = CreateRoot();
        VantroSDK.IsPlayerAvailable = true;
        SceneManager.LoadScene("game");
        // A frame of zero length follows the load without taking time off the countdown.
        Engine.Step(1, 0f);
        Engine.Step(70, 1f);
        Assert.True(sdk.timeOut <= 0);
        SceneManager.LoadScene("menu");
        Engine.Step(1, 0f);
        // The message is expected on a popup system created in the menu scene; its count starts at
        // 0, so what appears comes from the next frame.
        var popup = new SceneObject("Overlay").AddComponent<PopupSystem>();
        Assert.Equal(0, popup.messageCount);
        Engine.Step(1, 1f / 60f);
        Assert.Equal(Utility.Lang("SCR_GS_CONNECTION_LOST"), popup.lastMessage);
    }

    [Fact]
    public void Player_available_asks_for_rules_only_with_a_brand_and_no_rules()
    {
        CreateRoot();
        var n = VantroSDK.notifications!;
        VantroSDK.IsPlayerAvailable = true;
        Assert.False(n.createRules);
        Assert.True(VantroSDK.IsPlayerAvailable);

        Brand.Instance.currentBrand = new Vantro.ValueObject.Brand();
        n.notificationRules = new Rules();
        // The value is already true here; the setter acts on each assignment and not only on a
        // change, which is why the third assignment below can still ask for rules.
        VantroSDK.IsPlayerAvailable = true;
        Assert.False(n.createRules);

        n.notificationRules = null;
        VantroSDK.IsPlayerAvailable = true;
        Assert.True(n.createRules);
    }

    [Fact]
    public void Tenant_values_and_debug_login_setting()
    {
        Assert.Equal("QTV", VantroSDK.tenantShortCode);
        Assert.Equal("1.0.4", VantroSDK.versionNum);
        Assert.Equal(14, VantroSDK.ageGate);

        // release builds without debugging allowed do not read the setting
        DebugLoginSettings.IsDebugBuild = false;
        // Assigning null drops the held settings, so the next read works them out again under the
        // current flags.
        VantroSDK.debuggingData = null!;
        Assert.Equal("", VantroSDK.debuggingData.Password);

        VantroSDK.allowDebugging = true;
        VantroSDK.debuggingData = null!;
        var data = VantroSDK.debuggingData;
        Assert.Equal(("UserName", "SampleSecret", "GameId"), (data.Username, data.Password, data.GameId));

        File.WriteAllText(Path.Combine(DataDir, DebugLoginSettings.FileName), """{"username": "tester", "password": "pw1234"}""");
        VantroSDK.debuggingData = null!;
        // The file names no game ID, so that field keeps its default while the two given fields
        // replace theirs.
        Assert.Equal(("tester", "pw1234", "GameId"), (VantroSDK.debuggingData.Username, VantroSDK.debuggingData.Password, VantroSDK.debuggingData.GameId));
    }
}
