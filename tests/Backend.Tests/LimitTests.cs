using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>
/// Limits on guessing and sign-ins, driven as a scripted client would: raw requests on connections from
/// sources of their own (a server passes the remote address), with the service's clock moved instead of waiting.
/// </summary>
public sealed class LimitTests : BackendTest
{
    private BackendConnection From(string source) => Service.OpenConnection(_ => { }, source);

    private static JsonObject Send(BackendConnection connection, JsonObject request) =>
        JsonNode.Parse(connection.Handle(request.ToJsonString()))!.AsObject();

    private static string? Error(JsonObject reply, string member) => reply["error"]?[member]?.GetValue<string>();

    private static string DeviceSession(BackendConnection connection, string deviceId) =>
        Send(connection, new JsonObject { ["requestType"] = "DeviceAuthenticationRequest", ["deviceId"] = deviceId })
            ["authToken"]!.GetValue<string>();

    private static JsonObject Voucher(BackendConnection connection, string token, string code) =>
        Send(connection, new JsonObject
        {
            ["requestType"] = "LogEventRequest", ["eventKey"] = "VOUCHER_GET", ["authToken"] = token,
            ["attributes"] = new JsonObject { ["tenant"] = Tenant, ["code"] = code },
        });

    private static JsonObject SignInAs(BackendConnection connection, string userName, string password) =>
        Send(connection, new JsonObject { ["requestType"] = "AuthenticationRequest", ["userName"] = userName, ["password"] = password });

    private static JsonObject Registration(BackendConnection connection, string userName) =>
        Send(connection, new JsonObject
        {
            ["requestType"] = "RegistrationRequest", ["userName"] = userName, ["displayName"] = userName, ["password"] = "secret1",
        });

    private static JsonObject Consume(BackendConnection connection, string token, string code) =>
        Send(connection, new JsonObject
        {
            ["requestType"] = "LogEventRequest", ["eventKey"] = "VOUCHER_CONSUME", ["authToken"] = token,
            ["attributes"] = new JsonObject { ["tenant"] = Tenant, ["code"] = code },
        });

    [Fact]
    public void VoucherGuessesCountBySourceAndNeverRefuseAnotherSourcesValidCode()
    {
        // A fresh device id for every lookup gains nothing: the source is counted.
        var limit = Options().VoucherRequestsPerSource;
        var guesser = From("10.0.0.1");
        for (var i = 0; i < limit; i++)
            Assert.Equal("INVALID_CODE", Error(Voucher(guesser, DeviceSession(guesser, "device-" + i), "HALVORA-" + (5000 + i)), "code"));
        Assert.Equal("RATE_LIMITED", Error(Voucher(guesser, DeviceSession(guesser, "device-x"), "HALVORA-1001"), "error"));

        // 50 addresses spray unknown codes up to their limits; a learner at a fresh address still redeems a valid one.
        for (var source = 2; source < 52; source++)
        {
            var connection = From("10.0.1." + source);
            var token = DeviceSession(connection, "device");
            for (var i = 0; i < limit; i++)
                Assert.Equal("INVALID_CODE", Error(Voucher(connection, token, "PELLICOR-" + (7000 + source * 100 + i)), "code"));
            Assert.Equal("RATE_LIMITED", Error(Voucher(connection, token, "PELLICOR-2001"), "error"));
        }
        var learner = From("192.168.1.7");
        var learnerToken = Registration(learner, "learner")["authToken"]!.GetValue<string>();
        Assert.Equal("HALVORA-1001", Voucher(learner, learnerToken, "HALVORA-1001")["scriptData"]!["voucher"]!["code"]!.GetValue<string>());
        Assert.True(Consume(learner, learnerToken, "HALVORA-1001")["scriptData"]!["voucher"]!["consumed"]!.GetValue<bool>());

        Clock.Advance(Options().VoucherWindow + TimeSpan.FromSeconds(1));
        Assert.Equal("INVALID_CODE", Error(Voucher(guesser, DeviceSession(guesser, "device-y"), "HALVORA-9999"), "code"));
    }

    [Fact]
    public void DeviceSignInsAndRegistrationsAreLimitedBySource()
    {
        var script = From("10.0.0.1");
        for (var i = 0; i < Options().DeviceSignInsPerSource; i++) DeviceSession(script, "device-" + i);
        var refused = Send(script, new JsonObject { ["requestType"] = "DeviceAuthenticationRequest", ["deviceId"] = "one-more" });
        Assert.Equal("RATE_LIMITED", Error(refused, "error"));
        Assert.Null(refused["authToken"]);
        DeviceSession(From("10.0.0.2"), "elsewhere");

        for (var i = 0; i < Options().RegistrationsPerSource; i++) Assert.NotNull(Registration(script, "bot" + i)["authToken"]);
        Assert.Equal("RATE_LIMITED", Error(Registration(script, "bot-more"), "error"));
        Assert.NotNull(Registration(From("10.0.0.2"), "learner")["authToken"]);
    }

    [Fact]
    public void WrongPasswordsLockAnAccountOnlyForTheirSourceAndUnknownNamesSlowThatSourceDown()
    {
        Assert.False(Register("learner").HasErrors);
        var stranger = From("10.0.0.66");
        for (var i = 0; i < Options().MaxFailedSignIns; i++)
            Assert.Equal("UNRECOGNISED", Error(SignInAs(stranger, "learner", "guess" + i), "DETAILS"));
        Assert.Equal("LOCKED", Error(SignInAs(stranger, "learner", "secret1"), "DETAILS"));

        // The learner, elsewhere, is not locked out; a success there leaves the stranger's lock as it is.
        var home = From("192.168.1.7");
        Assert.NotNull(SignInAs(home, "learner", "secret1")["authToken"]);
        Assert.Equal("LOCKED", Error(SignInAs(stranger, "learner", "secret1"), "DETAILS"));

        // Names guessed from that source are slowed down as a whole; past the budget a wrong password for a real
        // account reads the same, so names are not told apart; the right one still signs in.
        Assert.False(Register("other").HasErrors);
        for (var i = 0; i < Options().UnknownSignInsPerSource; i++)
            Assert.Equal("UNRECOGNISED", Error(SignInAs(stranger, "someone" + i, "guess"), "DETAILS"));
        Assert.Equal("RATE_LIMITED", Error(SignInAs(stranger, "anyone", "guess"), "DETAILS"));
        Assert.Equal("RATE_LIMITED", Error(SignInAs(stranger, "other", "guess"), "DETAILS"));
        Assert.NotNull(SignInAs(stranger, "other", "secret1")["authToken"]);
        Assert.NotNull(SignInAs(home, "learner", "secret1")["authToken"]);

        Clock.Advance(Options().LockoutDuration + TimeSpan.FromSeconds(1));
        Assert.NotNull(SignInAs(stranger, "learner", "secret1")["authToken"]);
    }

    [Fact]
    public void PasswordRecoveryIsLimitedBySourceWhateverTheSession()
    {
        var script = From("10.0.0.1");
        for (var i = 0; i < Options().RecoveryLimitPerSource + 1; i++)
        {
            // A fresh device session and a fresh target each time: only the source stays the same.
            var reply = Send(script, new JsonObject
            {
                ["requestType"] = "LogEventRequest", ["eventKey"] = "ACCOUNT_FORGOT_PASSWORD",
                ["authToken"] = DeviceSession(script, "device-" + i),
                ["attributes"] = new JsonObject { ["tenant"] = Tenant, ["userNameOrEmail"] = "name" + i },
            });
            Assert.Equal(i < Options().RecoveryLimitPerSource ? null : "RATE_LIMITED", Error(reply, "error"));
        }
    }
}
