/*
 * Checks registration, sign-in, account changes, device and social sessions against a real backend
 * on a temporary database. Requests travel two ways: through Client, which holds one session at a
 * time, and as raw JSON through From and Send, which lets a test act as several devices at once.
 * Results are read from replies, from PlayerPrefs and straight from the tables through
 * Service.WithDatabase. Time-outs are reached by moving the fake Clock. A test that disposes
 * Service must put a new one in the field, because the base class's clean-up disposes whatever it
 * holds.
 */
using System.Text;
using Platform.Backend;
using Platform.Storage;

namespace Backend.Tests;

public sealed class AccountTests : BackendTest
{
    [Fact]
    public void RegistrationSignsInAndKeepsOnlyTokenAndPlayerId()
    {
        var reply = Register("Alice", "pa55word!");
        Assert.False(reply.HasErrors, reply.JSONString);
        Assert.True(reply.NewPlayer);
        Assert.NotNull(reply.UserId);
        Assert.True(Client.Authenticated);
        Assert.Equal(reply.UserId, Client.PlayerId);
        Assert.Equal(reply.UserId, PlayerPrefs.GetString(BackendClient.PlayerIdKey));
        Assert.Equal(reply.AuthToken, PlayerPrefs.GetString(BackendClient.AuthTokenKey));

        // The password is nowhere in the key-value store or the database files; the token only as its hash.
        PlayerPrefs.Save();
        // Save comes first so that the file holds the current values; reading it earlier could
        // pass on stale content.
        Assert.DoesNotContain("pa55word!", File.ReadAllText(DataPaths.Preferences));
        // The service is closed before its files are read. The pattern "backend.db*" also takes in
        // side files that share the prefix.
        Service.Dispose();
        foreach (var file in Directory.GetFiles(DataDir, "backend.db*"))
        {
            // Bytes that are not valid UTF-8 decode to replacement characters without an
            // exception, while ASCII text comes through unchanged, so the searches below work on a
            // binary file.
            var bytes = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain("pa55word!", bytes);
            Assert.DoesNotContain(reply.AuthToken!, bytes);
        }
        // Gives the base class's clean-up a live service to close.
        Service = new BackendService(Options());
    }

    [Fact]
    public void UserNamesAreUniqueWhateverTheCase()
    {
        Register("Alice");
        // Ends the first session, so that the last assertion shows the refused registration did
        // not sign anyone in.
        Client.Reset();
        var again = Register("aLICE");
        Assert.True(again.HasErrors);
        Assert.Equal("TAKEN", again.Errors!["USERNAME"]);
        Assert.False(Client.Authenticated);
    }

    [Fact]
    public void WrongPasswordIsUnrecognisedAndRepeatedFailuresLockTheAccount()
    {
        Register("Bob", "right-one");
        Client.Reset();
        // An unknown user name gets the same answer as a wrong password. This failure does not
        // count towards Bob's five.
        Assert.Equal("UNRECOGNISED", SignIn("nobody", "x").Errors!["DETAILS"]);
        for (var i = 0; i < 4; i++) Assert.Equal("UNRECOGNISED", SignIn("Bob", "wrong").Errors!["DETAILS"]);
        Assert.Equal("UNRECOGNISED", SignIn("Bob", "wrong").Errors!["DETAILS"]); // fifth failure locks
        // The fifth failure is itself still answered UNRECOGNISED; the lock shows from the sixth
        // attempt on, and it holds even against the right password.
        Assert.Equal("LOCKED", SignIn("Bob", "right-one").Errors!["DETAILS"]);
        Assert.False(Client.Authenticated);

        // Sixteen minutes on the fake clock outlast the lock. Signing in as "bob" also shows that
        // the name matches whatever its case.
        Clock.Advance(TimeSpan.FromMinutes(16));
        var ok = SignIn("bob", "right-one");
        Assert.False(ok.HasErrors, ok.JSONString);
        Assert.False(ok.NewPlayer);
        Assert.True(Client.Authenticated);
    }

    /// <summary>
    /// Opens a new connection on the current Service at each call and drops pushed messages. A
    /// session is carried by its token, not by the connection, so a test may call From("tablet")
    /// repeatedly with the same token.
    /// </summary>
    private BackendConnection From(string source) => Service.OpenConnection(_ => { }, source);

    /// <summary>
    /// Handle blocks until the reply is there. A reply that is not a JSON object throws here and
    /// fails the test.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Send(BackendConnection connection, string request) =>
        System.Text.Json.Nodes.JsonNode.Parse(connection.Handle(request))!.AsObject();

    /// <summary>
    /// With two dollar signs, double braces insert a value and single ones are literal JSON. Values
    /// go in unescaped, so names and passwords passed here must not contain quotes or backslashes.
    /// </summary>
    private static string SignInRequest(string userName, string password) =>
        $$"""{"requestType":"AuthenticationRequest","userName":"{{userName}}","password":"{{password}}"}""";

    private static string DetailsRequest(string token) => $$"""{"requestType":"AccountDetailsRequest","authToken":"{{token}}"}""";

    [Fact]
    public void APasswordChangeEndsEveryOtherSessionOfThePlayer()
    {
        Register("Dana", "old-pass");
        // Dana now gets a second and a third session beside the one Client holds from Register;
        // all three are shown working or used before the change is judged.
        var tablet = Send(From("tablet"), SignInRequest("Dana", "old-pass"))["authToken"]!.GetValue<string>();
        var phone = Send(From("phone"), SignInRequest("Dana", "old-pass"))["authToken"]!.GetValue<string>();
        Assert.False(Call(new AccountDetailsRequest()).HasErrors);
        Assert.Null(Send(From("tablet"), DetailsRequest(tablet))["error"]);

        // Changed on the phone: the phone's session goes on, the others (this client's too) end.
        var change = Send(From("phone"),
            $$"""{"requestType":"ChangeUserDetailsRequest","authToken":"{{phone}}","oldPassword":"old-pass","newPassword":"new-pass"}""");
        Assert.Null(change["error"]);
        Assert.Null(Send(From("phone"), DetailsRequest(phone))["error"]);
        Assert.Equal("REQUIRED", (string?)Send(From("tablet"), DetailsRequest(tablet))["error"]!["authentication"]);
        Assert.True(Call(new AccountDetailsRequest()).HasErrors);
    }

    /// <summary>Makes the stored hash of the (only) player one of an earlier version: PBKDF2-SHA256.</summary>
    private void StorePbkdf2Hash(byte[] hash, byte[] salt, int iterations) =>
        Service.WithDatabase(db => db.Execute(
            "UPDATE players SET password_hash = $h, password_salt = $s, password_iterations = $i, password_scheme = NULL",
            ("$h", hash), ("$s", salt), ("$i", iterations)));

    /// <summary>
    /// The cast turns a database NULL into null, which here means a hash stored without a scheme.
    /// It reads one row, so the test must have a single player.
    /// </summary>
    private string? StoredScheme() => Service.WithDatabase(db => db.Scalar("SELECT password_scheme FROM players") as string);

    /// <summary>
    /// Opens the same database with another memory cost for password hashes. The caller must
    /// dispose the old Service first. Client stays tied to that old one, so afterwards requests
    /// have to go through From.
    /// </summary>
    private void Reopen(int memoryKiB) => Service = new BackendService(new BackendOptions
    {
        DatabasePath = DatabasePath, PasswordMemoryKiB = memoryKiB, PasswordPasses = 1, Clock = Clock,
        SocialTokenSecret = Secret,
    });

    [Fact]
    public void HashesUnderAnotherSchemeThanTodaysAreReplacedAtSignIn()
    {
        Register("Erin", "pass-word");
        // The scheme text spells out the cost settings: 8 KiB and one pass from the base class's
        // options give "m=8;t=1".
        Assert.Equal("argon2id;m=8;t=1", StoredScheme());
        var salt = new byte[Accounts.PasswordHasher.SaltBytes];
        // The count of 1000 appears twice and must agree: once in the scheme the hash is derived
        // with, once in the column the check reads it from.
        StorePbkdf2Hash(Accounts.PasswordHasher.Derive("pass-word", salt, "pbkdf2-sha256;i=1000"), salt, 1000);

        var connection = From("home");
        Assert.Equal("UNRECOGNISED", (string?)Send(connection, SignInRequest("Erin", "wrong"))["error"]!["DETAILS"]);
        Assert.Null(StoredScheme()); // only the right password is hashed anew
        Assert.NotNull(Send(connection, SignInRequest("Erin", "pass-word"))["authToken"]);
        Assert.Equal("argon2id;m=8;t=1", StoredScheme());
        // A second sign-in proves that the replacement hash itself verifies, not just that its
        // scheme was written.
        Assert.NotNull(Send(connection, SignInRequest("Erin", "pass-word"))["authToken"]);

        // A raised cost: the next sign-in replaces the cheaper hash.
        Service.Dispose();
        Reopen(memoryKiB: 16);
        // Reaches the reopened service, since From reads the Service field at each call. The
        // stored "m=8" no longer equals today's "m=16", so this sign-in hashes anew.
        Assert.NotNull(Send(From("home"), SignInRequest("Erin", "pass-word"))["authToken"]);
        Assert.Equal("argon2id;m=16;t=1", StoredScheme());
    }

    [Fact]
    public void ASignInHashesOutsideTheQueueSoOtherRequestsAreNotHeldUp()
    {
        Register("Finn", "pass-word");
        // A hash whose check takes a good second, against requests that take well under a millisecond each.
        StorePbkdf2Hash(new byte[Accounts.PasswordHasher.HashBytes], new byte[Accounts.PasswordHasher.SaltBytes], 4_000_000);
        System.Text.Json.Nodes.JsonObject? signedIn = null;
        // Handle blocks its caller for the whole password check, so the sign-in needs a thread of
        // its own.
        var signIn = new Thread(() => signedIn = Send(From("a"), SignInRequest("Finn", "pass-word")));
        signIn.Start();
        var other = From("b");
        var device = Send(other, """{"requestType":"DeviceAuthenticationRequest","deviceId":"d"}""")["authToken"]!.GetValue<string>();
        Thread.Sleep(200); // the sign-in is under way
        var answered = 0;
        // The loop stops once the sign-in has ended. If the first request were held until then,
        // answered would stop at 1 and the check for 20 would fail.
        for (var i = 0; i < 20 && signIn.IsAlive; i++)
        {
            // Three dollar signs are needed because the JSON ends in two literal closing braces,
            // which a two-dollar string would read as the end of an inserted value.
            var reply = Send(other, $$$"""{"requestType":"LogEventRequest","eventKey":"CONTENT_EXPORT","authToken":"{{{device}}}","attributes":{"tenant":"QTV"}}""");
            Assert.Null(reply["error"]);
            answered++;
        }
        Assert.Equal(20, answered); // all answered while the sign-in was still hashing
        // Joining first makes sure the other thread has assigned signedIn before it is read.
        signIn.Join();
        // The stored hash was not derived from Finn's password, so the slow check ends in a
        // refusal.
        Assert.Equal("UNRECOGNISED", (string?)signedIn!["error"]!["DETAILS"]);
    }

    /// <summary>
    /// Two names hold a control character and the third is 74 characters long. Each must be refused
    /// on all three paths that can set a display name.
    /// </summary>
    [Theory]
    [InlineData("Tab\tName")]
    [InlineData("Bell\u0007")]
    [InlineData("An overlong name that goes on and on and on past the sixty-four characters")]
    public void DisplayNameRulesHoldAtRegistrationDetailsAndRecordWrites(string name)
    {
        // Built by hand because Register uses one text for both names, and here just the display
        // name may be at fault.
        var registration = Call(new RegistrationRequest().SetDisplayName(name).SetUserName("grace").SetPassword("pw")
            .SetScriptData(Obj(("isPreRegistration", false))));
        Assert.Equal("INVALID", registration.Errors!["DISPLAYNAME"]);
        // The refused registration left the user name "grace" free, so it can be registered now.
        Assert.False(Register("grace").HasErrors);
        Assert.Equal("INVALID", Call(new ChangeUserDetailsRequest().SetDisplayName(name)).Errors!["DISPLAYNAME"]);
        // The record event reports the field as "displayName", whereas the account requests use
        // "DISPLAYNAME".
        Assert.Equal("INVALID", Event("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(("displayName", name)))).Errors!["displayName"]);
        Assert.Equal("grace", Call(new AccountDetailsRequest()).DisplayName);
    }

    [Fact]
    public void PreRegistrationProbeAnswersAFreeUserNameAndCreatesNothing()
    {
        var probe = Call(new RegistrationRequest().SetDisplayName("Zoë Smith").SetUserName("").SetPassword("")
            .SetScriptData(Obj(("isPreRegistration", true), ("inputDisplayName", "Zoë Smith"))));
        Assert.False(probe.HasErrors, probe.JSONString);
        Assert.Equal(true, probe.ScriptData!["isPreRegistration"]);
        // The proposal starts with the display name without its space, "Zoë Smith" giving
        // "ZoëSmith"; the prefix check leaves room for a suffix.
        var name = Assert.IsType<string>(probe.ScriptData["genUserName"]);
        Assert.StartsWith("ZoëSmith", name);
        Assert.False(Client.Authenticated);
        Assert.Equal(0L, Service.WithDatabase(db => (long)db.Scalar("SELECT COUNT(*) FROM players")!));
    }

    [Fact]
    public void ChangeUserDetailsChecksTheOldPasswordAndUserNames()
    {
        Register("Taken1");
        Client.Reset();
        Register("Carol", "old-pass");
        var wrong = Call(new ChangeUserDetailsRequest().SetOldPassword("nope").SetNewPassword("new-pass"));
        Assert.True(wrong.HasErrors);
        Assert.Contains("UNRECOGNISED", wrong.JSONString);
        // "TAKEN1" collides with "Taken1", so a rename follows the same case-blind rule as
        // registration.
        Assert.Equal("TAKEN", Call(new ChangeUserDetailsRequest().SetUserName("TAKEN1")).Errors!["USERNAME"]);

        var ok = Call(new ChangeUserDetailsRequest().SetOldPassword("old-pass").SetNewPassword("new-pass").SetDisplayName("Caz"));
        Assert.False(ok.HasErrors, ok.JSONString);
        // Signing out first makes the next two sign-ins depend on the stored password alone: the
        // old one fails, the new one works.
        Client.Reset();
        Assert.True(SignIn("Carol", "old-pass").HasErrors);
        var signedIn = SignIn("Carol", "new-pass");
        Assert.Equal("Caz", signedIn.DisplayName);
        Assert.Equal("Caz", Call(new AccountDetailsRequest()).DisplayName);
    }

    [Fact]
    public void DeviceSessionMayOnlyRunItsFourEventsAndIsNotKept()
    {
        Register("Dave", email: "dave@example.com");
        // Reset also removes Dave's stored token, so the key found missing below shows that the
        // device sign-in wrote none.
        Client.Reset();
        var device = Call(new DeviceAuthenticationRequest());
        Assert.False(device.HasErrors, device.JSONString);
        Assert.True(Client.Authenticated);
        Assert.True(Client.IsDeviceSession);
        Assert.False(PlayerPrefs.HasKey(BackendClient.AuthTokenKey));

        Assert.False(TenantEvent("CONTENT_EXPORT").HasErrors);
        Assert.False(TenantEvent("ACCOUNT_FORGOT_PASSWORD", ("userNameOrEmail", "dave")).HasErrors);
        // NOT_PERMITTED means the session is known but may not do this; without a session the
        // answer is REQUIRED.
        foreach (var key in new[] { "PROFILE_GET_PLAYER_DETAILS", "TENANT_GET_DETAILS", "PROGRESS_LIST_USER_TOPICS", "DATA_SUBMIT_RESULT" })
            Assert.Equal("NOT_PERMITTED", TenantEvent(key).Errors!["authentication"]);
        Assert.Equal("NOT_PERMITTED", Call(new AccountDetailsRequest()).Errors!["authentication"]);
    }

    [Fact]
    public void EventsWithoutASessionAreRefused()
    {
        Assert.Equal("REQUIRED", TenantEvent("CONTENT_EXPORT").Errors!["authentication"]);
        Assert.Equal("REQUIRED", Call(new AccountDetailsRequest()).Errors!["authentication"]);
    }

    [Fact]
    public void ResetEndsTheSessionOnTheBackend()
    {
        var reply = Register("Erin");
        Client.Reset();
        Assert.False(Client.Authenticated);
        Assert.False(PlayerPrefs.HasKey(BackendClient.AuthTokenKey));
        // Reset returns before the backend has handled it, so frames are stepped until the session
        // row is marked revoked.
        Pump(() => Service.WithDatabase(db => db.Scalar("SELECT revoked FROM sessions WHERE kind = 'player'") is 1L));
        // The client has dropped its token, so the old one is sent straight to the service to
        // prove that it no longer works.
        var raw = Service.Handle(
            $$"""{"requestType":"AccountDetailsRequest","requestId":"x","authToken":"{{reply.AuthToken}}"}""");
        Assert.Contains("\"authentication\":\"REQUIRED\"", raw);
    }

    [Fact]
    public void SocialConnectCreatesThePlayerOnFirstUseAndSignsInAfterwards()
    {
        var token = Service.SocialTokens.Issue("fb-123", "Fay Social", "fay@example.com");
        var first = Call(new SocialConnectRequest().SetAccessToken(token).SetDoNotLinkToCurrentPlayer(true));
        Assert.False(first.HasErrors, first.JSONString);
        Assert.True(first.NewPlayer);
        Assert.Equal("Fay Social", first.DisplayName);
        var details = Call(new AccountDetailsRequest());
        Assert.Equal("fb-123", details.ExternalIds!["FB"]);

        Client.Reset();
        // The second token carries the same id but another name, "Fay", and still reaches the same
        // player: the id decides.
        var second = Call(new SocialConnectRequest().SetAccessToken(Service.SocialTokens.Issue("fb-123", "Fay"))
            .SetDoNotLinkToCurrentPlayer(true));
        Assert.False(second.NewPlayer);
        Assert.Equal(first.UserId, second.UserId);
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("expired")]
    [InlineData("other-secret")]
    [InlineData("garbage")]
    public void SocialConnectRefusesTokensItDidNotIssue(string kind)
    {
        // Each kind breaks one thing: the last three characters, the lifetime (over one second
        // before now), the secret (same tenant and clock), or the whole format.
        var token = kind switch
        {
            "tampered" => Service.SocialTokens.Issue("fb-1", "A")[..^3] + "abc",
            "expired" => Service.SocialTokens.Issue("fb-1", "A", lifetime: TimeSpan.FromSeconds(-1)),
            "other-secret" => new Backend.Accounts.SocialTokens(new byte[32], Tenant, Clock).Issue("fb-1", "A"),
            _ => "not a token",
        };
        var reply = Call(new SocialConnectRequest().SetAccessToken(token).SetDoNotLinkToCurrentPlayer(true));
        Assert.Equal("NOTAUTHENTICATED", reply.Errors!["accessToken"]);
        Assert.False(Client.Authenticated);
        // With no token the error is laid out the other way round: REQUIRED is the key and the
        // field name is the value.
        Assert.Equal("accessToken", Call(new SocialConnectRequest()).Errors!["REQUIRED"]);
    }

    [Fact]
    public void SqlMetacharactersInNamesAreStoredLiterally()
    {
        const string name = "Rob'); DROP TABLE players;--\"%_";
        var reg = Register(name, "p'w\"d;--");
        Assert.False(reg.HasErrors, reg.JSONString);
        Assert.False(TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS",
            ("details", Obj(("displayName", "O'Brien \"; DELETE FROM players; --"), ("status", "50% _done_")))).HasErrors);
        Client.Reset();
        // The password is the right one, so the name alone decides. Matched as a pattern, "Rob%"
        // would have found this player.
        Assert.Equal("UNRECOGNISED", SignIn("Rob%", "p'w\"d;--").Errors!["DETAILS"]); // LIKE-style wildcards match nothing
        var again = SignIn(name, "p'w\"d;--");
        Assert.False(again.HasErrors, again.JSONString);
        Assert.Equal(name, Call(new AccountDetailsRequest()).UserName);
        var record = Member(TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", "")).ScriptData, "response");
        Assert.Equal("O'Brien \"; DELETE FROM players; --", record["displayName"]);
        Assert.Equal("50% _done_", record["status"]);
    }

    [Fact]
    public void ARestartKeepsAccountsSessionsAndRecords()
    {
        var reg = Register("Gina");
        TenantEvent("PROFILE_UPDATE_PLAYER_DETAILS", ("details", Obj(("status", "kept"))));
        Restart();
        // No sign-in has happened since the restart; the client is authenticated from the token
        // kept in PlayerPrefs.
        Assert.True(Client.Authenticated);
        Assert.Equal(reg.UserId, Client.PlayerId);
        var record = Member(TenantEvent("PROFILE_GET_PLAYER_DETAILS", ("player", "")).ScriptData, "response");
        Assert.Equal("kept", record["status"]);
        // Dropping the session makes the sign-in below rest on the stored account, not on the kept
        // token.
        Client.Reset();
        Assert.False(SignIn("Gina").HasErrors);
    }
}
