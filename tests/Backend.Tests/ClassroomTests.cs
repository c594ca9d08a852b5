using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>
/// A class of 40 learners behind one school address (the district names its schools' network; the limits keep
/// their defaults): starting, registering and mistyping passwords.
/// </summary>
public sealed class ClassroomTests : BackendTest
{
    private const int Learners = 40;

    protected override BackendOptions Options() => base.Options() with
    {
        SchoolNetworks = [System.Net.IPNetwork.Parse("203.0.113.0/24")],
    };

    private static JsonObject Send(BackendConnection connection, JsonObject request) =>
        JsonNode.Parse(connection.Handle(request.ToJsonString()))!.AsObject();

    private static string? Error(JsonObject reply) => reply["error"]?["DETAILS"]?.GetValue<string>();

    private static JsonObject SignInAs(BackendConnection connection, string userName, string password) =>
        Send(connection, new JsonObject { ["requestType"] = "AuthenticationRequest", ["userName"] = userName, ["password"] = password });

    [Fact]
    public void AClassBehindOneAddressStartsRegistersAndMistypesWithoutLockingEachOtherOut()
    {
        var school = Enumerable.Range(0, Learners).Select(_ => Service.OpenConnection(_ => { }, "203.0.113.9")).ToList();
        for (var i = 0; i < Learners; i++)
        {
            var device = Send(school[i], new JsonObject { ["requestType"] = "DeviceAuthenticationRequest", ["deviceId"] = "pc-" + i });
            Assert.NotNull(device["authToken"]);
            var registered = Send(school[i], new JsonObject
            {
                ["requestType"] = "RegistrationRequest", ["userName"] = "pupil" + i, ["displayName"] = "Pupil " + i, ["password"] = "owl" + i,
            });
            Assert.NotNull(registered["authToken"]);
        }

        // One child types a wrong password again and again, every other child twice, and a few a wrong user name:
        // far more failures from the address than any one learner's.
        for (var n = 0; n < 12; n++) Assert.NotNull(Error(SignInAs(school[0], "pupil0", "wrong" + n)));
        for (var i = 1; i < Learners; i++)
            for (var n = 0; n < 2; n++) Assert.Equal("UNRECOGNISED", Error(SignInAs(school[i], "pupil" + i, "owl")));
        for (var i = 1; i < 6; i++) Assert.Equal("UNRECOGNISED", Error(SignInAs(school[i], "pupi" + i, "owl" + i)));

        for (var i = 1; i < Learners; i++) Assert.NotNull(SignInAs(school[i], "pupil" + i, "owl" + i)["authToken"]);
        // Only the child who kept mistyping is held back, and only at this address, for a while.
        Assert.Equal("LOCKED", Error(SignInAs(school[0], "pupil0", "owl0")));
        Assert.NotNull(SignInAs(Service.OpenConnection(_ => { }, "198.51.100.4"), "pupil0", "owl0")["authToken"]);
        Clock.Advance(Options().LockoutDuration + TimeSpan.FromSeconds(1));
        Assert.NotNull(SignInAs(school[0], "pupil0", "owl0")["authToken"]);
    }

    [Fact]
    public void AnAddressOffTheSchoolNetworksKeepsThePlainLimits()
    {
        var elsewhere = Service.OpenConnection(_ => { }, "198.51.100.4");
        var limit = Options().DeviceSignInsPerSource;
        var answers = Enumerable.Range(0, limit + 1)
            .Select(i => Send(elsewhere, new JsonObject { ["requestType"] = "DeviceAuthenticationRequest", ["deviceId"] = "pc-" + i }))
            .ToList();
        Assert.All(answers.Take(limit), a => Assert.NotNull(a["authToken"]));
        Assert.Equal("RATE_LIMITED", answers[^1]["error"]?["error"]?.GetValue<string>());
    }
}
