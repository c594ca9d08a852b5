using Platform.Backend;
using Platform.Runtime;

namespace Vantro.Tests.Account;

/// <summary>An account flow with complete accounts on the backend: signed out, or signed in as the available player.</summary>
public abstract class PlayerFlowTest : AccountFlowTest
{
    /// <summary>
    /// Sets the device clock to five in the morning of today: before the hour a brand's daily question comes up
    /// over the screen once a voucher is redeemed, so a flow can tap what the redemption shows.
    /// </summary>
    protected static void BeforeTheDailyQuestion()
    {
        TestClock.StopAt(DateTime.Today.AddHours(5));
    }

    /// <summary>Registers an account and fills its record as the registration road does; the client stays signed in.</summary>
    protected string RegisterComplete(string userName)
    {
        var id = RegisterLearner(userName);
        var details = new Dictionary<string, object?>
        {
            ["displayName"] = userName, ["status"] = "Hey!", ["dob"] = "2016-03-03T00:00:00.000Z", ["gender"] = "FEMALE",
            ["country"] = "GB", ["email"] = userName + "@home.test",
            ["profileConfiguration"] = new Dictionary<string, object?> { ["character"] = "CHARACTER_BASE_SKIN1" },
            ["tenantDetails"] = new Dictionary<string, object?> { ["tenant"] = VantroSDK.tenantShortCode },
        };
        var written = Call(new LogEventRequest("PROFILE_UPDATE_PLAYER_DETAILS").SetEventAttribute("details", details));
        Assert.False(written.HasErrors, written.JSONString);
        LoadPlayerRecord();
        return id;
    }

    /// <summary>A complete account that nobody on this device is signed in to.</summary>
    protected string CreateAccount(string userName)
    {
        var id = RegisterComplete(userName);
        Client.Reset();
        Pump(() => Client.Available && !Client.Authenticated);
        Vantro.Service.Profile.Instance.Reset();
        return id;
    }

    /// <summary>Signs a complete account in as the available player (as the sign-in road ends) and shows the screen.</summary>
    protected string SignInAsPlayer(string screen, string userName = "learner1")
    {
        var id = RegisterComplete(userName);
        VantroSDK.IsPlayerAvailable = true;
        Nav.GoTo(screen, true);
        Engine.Step(2);
        return id;
    }
}
