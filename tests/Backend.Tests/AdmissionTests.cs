/*
 * Checks how the backend sheds load when its writer is stuck. HoldWriter blocks the writer from a
 * second thread, two registrations then fill the waiting room, and whatever follows meets the
 * limit. Each test must set the gate and join the holder before it awaits the waiting requests or
 * reads the database, since both need the writer and would otherwise hang.
 */
using System.Text.Json.Nodes;
using Platform.Backend;

namespace Backend.Tests;

/// <summary>
/// A node with room for two waiting requests, whose one writer is held up by a piece of work that waits for the
/// test: what comes past the room, or waits too long, is refused as busy at once, unrun and unwritten, and the
/// client package sends it again until it goes through.
/// </summary>
public sealed class AdmissionTests : BackendTest
{
    /// <summary>
    /// Options reads this whenever a service is opened, so a change takes effect after Restart. The
    /// initialiser runs before the base constructor, which already calls Options; a value set in a
    /// constructor body would come too late.
    /// </summary>
    private TimeSpan _maxWait = TimeSpan.FromSeconds(30);

    protected override BackendOptions Options() => base.Options() with { MaxWaitingRequests = 2, MaxRequestWait = _maxWait };

    /// <summary>Holds the writer until the returned gate is set.</summary>
    private (ManualResetEventSlim Gate, Thread Holder) HoldWriter()
    {
        var gate = new ManualResetEventSlim();
        var holding = new ManualResetEventSlim();
        var holder = new Thread(() => Service.WithDatabase(_ =>
        {
            holding.Set();
            gate.Wait();
            return 0;
        }));
        holder.Start();
        // Returns once the work is running on the writer, so requests sent afterwards are sure to
        // find it busy.
        holding.Wait();
        return (gate, holder);
    }

    private static string Registration(string name) =>
        $$"""{"requestType":"RegistrationRequest","userName":"{{name}}","displayName":"{{name}}","password":"secret1","requestId":"r-{{name}}"}""";

    private long Players(string name) =>
        Service.WithDatabase(db => (long)db.Scalar("SELECT COUNT(*) FROM players WHERE user_name = $n", ("$n", name))!);

    [Fact]
    public async Task ARequestPastTheRoomIsRefusedAtOnceAndNothingOfItIsWritten()
    {
        var (gate, holder) = HoldWriter();
        // ToList sends both requests now. Left lazy, the query would send nothing until
        // enumerated, and Carla would find the room empty.
        var waiting = new[] { "Anna", "Bruno" }.Select(n => Service.OpenConnection(_ => { }).HandleAsync(Registration(n))).ToList();
        var refused = Service.OpenConnection(_ => { }).HandleAsync(Registration("Carla"));

        // The writer is still held here, so a completed task shows the refusal did not wait for
        // it.
        Assert.True(refused.IsCompleted);
        var reply = JsonNode.Parse(await refused)!;
        Assert.Equal(Refused.Busy, (string?)reply["error"]?["server"]);
        Assert.Equal("r-Carla", (string?)reply["requestId"]);
        Assert.True((int)reply["retryAfterMs"]! > 0);
        Assert.All(waiting, w => Assert.False(w.IsCompleted));

        gate.Set();
        holder.Join();
        foreach (var w in waiting) Assert.Null(JsonNode.Parse(await w)!["error"]);
        Assert.Equal(0, Players("Carla"));
        Assert.Equal(1, Players("Anna"));
    }

    [Fact]
    public async Task ARequestThatWaitedTooLongIsRefusedUnrun()
    {
        // The wait is cut to 50 ms and the sleep below lasts 200 ms of real time; the fake Clock
        // is not moved.
        _maxWait = TimeSpan.FromMilliseconds(50);
        Restart();
        var (gate, holder) = HoldWriter();
        var waited = Service.OpenConnection(_ => { }).HandleAsync(Registration("Anna"));
        Thread.Sleep(200);
        gate.Set();
        holder.Join();

        Assert.Equal(Refused.Busy, (string?)JsonNode.Parse(await waited)!["error"]?["server"]);
        Assert.Equal(0, Players("Anna"));
    }

    [Fact]
    public async Task TheClientSendsARefusedRequestAgainUntilItGoesThrough()
    {
        var (gate, holder) = HoldWriter();
        var waiting = new[] { "Anna", "Bruno" }.Select(n => Service.OpenConnection(_ => { }).HandleAsync(Registration(n))).ToList();
        AuthenticationResponse? carla = null;
        Client.Send(new RegistrationRequest().SetDisplayName("Carla").SetUserName("Carla").SetPassword("secret1"), r => carla = r);
        Pump(() => Hook.SentCount >= 1);
        // Gives Carla's first attempt time to meet the full room before the gate opens.
        Thread.Sleep(50);
        gate.Set();
        holder.Join();
        await Task.WhenAll(waiting);

        Pump(() => carla is not null);
        Assert.False(carla!.HasErrors, string.Join(",", carla.Errors ?? []));
        // One send was refused and at least one more went through, while the row count shows a
        // single registration.
        Assert.True(Hook.SentCount >= 2);
        Assert.Equal(1, Players("Carla"));
    }

    [Fact]
    public async Task RequestsMadeAfterARefusedOneGoThroughAfterIt()
    {
        // Dora must be registered before the writer is held, or this call would wait for it in
        // vain.
        Register("Dora");
        var (gate, holder) = HoldWriter();
        var waiting = new[] { "Anna", "Bruno" }.Select(n => Service.OpenConnection(_ => { }).HandleAsync(Registration(n))).ToList();
        var answered = new List<int>();
        for (var n = 1; n <= 4; n++)
        {
            // The callbacks run after the loop, which shares one n among them; without this copy
            // each would see 5.
            var count = n;
            Client.Send(new LogEventRequest("PROGRESS_UPDATE_USER_QUESTION").SetEventAttribute("userQuestion",
                    new Dictionary<string, object?> { ["questionId"] = "q001", ["masteryCount"] = (double)count, ["tenant"] = Tenant }),
                r => answered.Add(r.HasErrors ? -count : count));
        }
        Pump(() => Hook.SentCount >= 1);
        Thread.Sleep(50);
        gate.Set();
        holder.Join();
        await Task.WhenAll(waiting);

        Pump(() => answered.Count == 4);
        Assert.Equal([1, 2, 3, 4], answered);
        // Each request writes its own number, so a stored 4 shows that the last one sent was also
        // the last one written.
        Assert.Equal(4L, Service.WithDatabase(db => db.Scalar("SELECT mastery_count FROM user_questions WHERE question_id = 'q001'")));
    }
}
