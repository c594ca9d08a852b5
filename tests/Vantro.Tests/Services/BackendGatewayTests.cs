using Platform.Backend;
using Platform.Runtime;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Tests.Services;

/// <summary>
/// The app's one way to the backend: how a request is answered when the backend cannot answer it, and which
/// replies still reach their caller after the learner who sent them has logged off.
/// </summary>
[Collection("app")]
public sealed class BackendGatewayTests : ServiceTest
{
    /// <summary>Sends one event through the gateway and returns the answers it got by now.</summary>
    private static List<LogEventResponse> Send(LogEventRequest request, bool outlivesPlayer = false, bool clientTimeout = false)
    {
        var answers = new List<LogEventResponse>();
        BackendSend.Send(request, answers.Add, outlivesPlayer: outlivesPlayer, clientTimeout: clientTimeout);
        return answers;
    }

    private static string? Error(LogEventResponse reply) => Utility.GetString(reply.Errors, "error") is { Length: > 0 } e ? e : null;

    [Theory]
    // the situation             seconds until the answer  the error it carries
    [InlineData("no client", 0, "unavailable")]
    [InlineData("backend down", 60, "timeout")]
    [InlineData("reply lost", 60, "timeout")]
    [InlineData("reply lost, client time-out", 30, "timeout")]
    public void A_request_the_backend_cannot_answer_is_answered_once_with_its_failure(string situation, int seconds, string error)
    {
        Register();
        switch (situation)
        {
            case "no client": Client.Dispose(); break;
            case "backend down": Hook.Outage = true; break;
            default: Hook.DropNextReplies(1); break;
        }
        var answers = Send(BackendSend.TenantEvent("API_GET_INFO"), clientTimeout: situation.EndsWith("client time-out"));

        Assert.Empty(answers); // never inside the caller's own call
        Engine.Tick(Math.Max(0, seconds - 1));
        if (seconds > 0) Assert.Empty(answers);
        Engine.Tick(1.5f);
        Engine.Step(2);
        Assert.Equal(error, Error(Assert.Single(answers)));
    }

    [Theory]
    // what is under way when the learner logs off     delivered afterwards
    [InlineData("friends and teams read", false)]
    [InlineData("team change", false)]
    [InlineData("failure without a client", false)]
    [InlineData("content export", true)]
    public void A_reply_arriving_after_a_log_off_reaches_only_what_outlives_the_player(string underWay, bool delivered)
    {
        Register("anna");
        var social = Social.Instance;
        var answers = new List<bool>();
        switch (underWay)
        {
            case "friends and teams read":
                social.GetSocialList(true, (ok, _, _, _, _, _) => answers.Add(ok));
                break;
            case "team change":
                social.CreateTeam("4821", new Team { Name = "Anna's" }, (ok, _, _) => answers.Add(ok));
                break;
            case "failure without a client":
                Client.Dispose();
                BackendSend.Send(BackendSend.TenantEvent("PROFILE_GET_PLAYER_DETAILS"), r => answers.Add(!r.HasErrors));
                break;
            case "content export":
                BackendSend.Send(BackendSend.TenantEvent("CONTENT_EXPORT"), r => answers.Add(!r.HasErrors), outlivesPlayer: true);
                break;
        }
        PlayerSession.End(); // the learner logs off while the request is on its way
        var flaggedAt = social.lastLoadTime;
        Engine.Step(1);
        if (BackendClient.Instance != null) Settle();
        else Engine.Step(2);

        Assert.Equal(delivered ? [true] : [], answers);
        // nothing of anna's reached the service the next learner will use
        Assert.Empty(social.myTeams!);
        Assert.False(social.currentlyRefreshing);
        if (underWay == "team change") Assert.Equal(flaggedAt, social.lastLoadTime);
    }
}
