/*
 * Starts the backend service on a database file in a temporary folder and checks what it does with
 * that file and with its seed across restarts. Most tests open a service, dispose it, change the
 * file, the seed or the permissions, and open another on the same path. The service must be
 * disposed before the file is touched from outside. Requests go in as JSON text through Handle,
 * and one test runs the built server as a process to check its exit code and messages.
 */
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>The database file and the seed, opened directly (no client needed).</summary>
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and Dispose removes just that one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantro-storage-test-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(_dir, "backend.db");

    /// <summary>
    /// Without content SeedContentJson stays null. The password settings are small because tests
    /// register many players, 25 in one of them, and hashing would otherwise dominate.
    /// </summary>
    private BackendOptions Options(string? content = null) => new()
    {
        DatabasePath = DbPath,
        PasswordMemoryKiB = 8, PasswordPasses = 1,
        SeedContentJson = content is null ? null : System.Text.Encoding.UTF8.GetBytes(content),
    };

    /// <summary>
    /// A small seed whose references all resolve: question q and activity a point to topic p, which
    /// points to subject s. The topic name is the part that varies, so tests can recognise which
    /// seed is served.
    /// </summary>
    private static string Content(string topicName) =>
        $$"""
        {"templates":[{"id":"t","importId":1,"avgqlngth":5}],"subjects":[{"id":"s","importId":0}],
         "topics":[{"id":"p","subjectId":"s","name":"{{topicName}}","topicType":"PRACTICE"}],
         "activities":[{"id":"a","templateId":"t","topicId":"p","xp":4,"gc":1}],
         "questions":[{"id":"q","topicId":"p"}]}
        """;

    /// <summary>
    /// Registers a player under a fresh random name each time, so it can be called repeatedly on
    /// one database without a name clash. The export needs the token from that registration.
    /// </summary>
    private static string Export(BackendService service)
    {
        var name = Guid.NewGuid().ToString("N");
        var reg = service.Handle($$"""{"requestType":"RegistrationRequest","requestId":"1","userName":"{{name}}","password":"pw"}""");
        var token = System.Text.Json.JsonDocument.Parse(reg).RootElement.GetProperty("authToken").GetString();
        return service.Handle(
            $$$"""{"requestType":"LogEventRequest","requestId":"2","authToken":"{{{token}}}","eventKey":"CONTENT_EXPORT","attributes":{"tenant":"QTV"}}""");
    }

    [Fact]
    public void TheDatabaseUsesWalForeignKeysAndTheLatestSchema()
    {
        using (new BackendService(Options())) { }
        // The journal mode and user_version are stored in the database file, so a separate
        // connection can read what the service set.
        using var connection = new SqliteConnection($"Data Source={DbPath}");
        connection.Open();
        string Pragma(string name)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = $"PRAGMA {name};";
            return Convert.ToString(cmd.ExecuteScalar())!;
        }
        Assert.Equal("wal", Pragma("journal_mode"));
        Assert.Equal(Storage.Migrations.Latest.ToString(), Pragma("user_version"));
        using (new BackendService(Options())) { } // reopening applies nothing twice
        Assert.Equal(Storage.Migrations.Latest.ToString(), Pragma("user_version"));
    }

    [Fact]
    public void ADatabaseFromANewerSchemaIsRefusedClearly()
    {
        using (new BackendService(Options())) { }
        // Pooling is off so that disposing the connection really closes the file before the
        // service opens it again.
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = $"PRAGMA user_version = {Storage.Migrations.Latest + 1};";
            cmd.ExecuteNonQuery();
        }
        var error = Assert.Throws<InvalidOperationException>(() => new BackendService(Options()));
        Assert.Contains("newer", error.Message);
    }

    [Fact]
    public void AChangedSeedIsServedAfterRestartAndABrokenOneReplacesNothing()
    {
        using (var first = new BackendService(Options(Content("Old name"))))
            Assert.Contains("Old name", Export(first));
        // Two ways to be broken: JSON that stops short, and well-formed JSON that lacks the other
        // lists. Both must give InvalidDataException at start.
        Assert.Throws<InvalidDataException>(() => new BackendService(Options("{\"templates\": [")));
        Assert.Throws<InvalidDataException>(() => new BackendService(Options("""{"templates":[]}""")));
        // a key named twice in a question
        Assert.Throws<InvalidDataException>(() => new BackendService(Options(Content("Twice").Replace("{\"id\":\"q\"", "{\"id\":\"q\",\"id\":\"r\""))));
        // Same file as the first service, different content: the new topic name must replace the
        // stored one, not be added beside it.
        using var second = new BackendService(Options(Content("New name")));
        var export = Export(second);
        Assert.Contains("New name", export);
        Assert.DoesNotContain("Old name", export);
    }

    [Fact]
    public void AfterARestartWithTheSameSeedItsIdsAreStillChecked()
    {
        using (new BackendService(Options(Content("Name")))) { }
        // The second start finds the same seed already stored, and must still know the question
        // ids in it.
        using var reopened = new BackendService(Options(Content("Name")));
        var reg = reopened.Handle("""{"requestType":"RegistrationRequest","requestId":"1","userName":"u1","password":"pw"}""");
        var token = System.Text.Json.JsonDocument.Parse(reg).RootElement.GetProperty("authToken").GetString();
        // Returns the raw reply for a text search. The closing braces in the JSON are kept apart
        // by spaces because a run of three would end an interpolation in this kind of string.
        string Update(string questionId) => reopened.Handle(
            $$$"""
            {"requestType":"LogEventRequest","requestId":"2","authToken":"{{{token}}}","eventKey":"PROGRESS_UPDATE_USER_QUESTION",
             "attributes":{"userQuestion":{"questionId":"{{{questionId}}}","masteryCount":1,"masteryDate":-1,"revisionLevel":0,
             "revisionCount":0,"revisionDate":-1,"updatedDate":1700000000000,"tenant":"QTV"} } }
            """);

        Assert.DoesNotContain("error", Update("q"));
        Assert.Contains("UNKNOWN", Update("not-in-the-seed"));
        Assert.Contains("Name", Export(reopened));
    }

    /// <summary>
    /// Raw file bytes with a name for each case. They need not be valid seeds, because the test
    /// that uses them looks at the hash alone.
    /// </summary>
    public static TheoryData<string, byte[]> SeedFiles => new()
    {
        { "plain", "{\"a\":1}"u8.ToArray() },
        { "accents, CJK and an emoji", System.Text.Encoding.UTF8.GetBytes("{\"a\":\"aé中😀\"}") },
        { "a UTF-8 byte order mark", [0xEF, 0xBB, 0xBF, .. "{\"a\":\"é\"}"u8] },
        { "a broken sequence", [.. "{\"a\":\""u8, 0xC3, .. "\"}"u8] },
        { "UTF-16 with its byte order mark", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("{\"a\":\"é\"}")] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(SeedFiles))]
    public async Task TheSeedHashIsTakenOverTheFilesTextsAsBefore(string file, byte[] content)
    {
        // the hash kept with every database: XXH128 of the UTF-8 of the content's text, a line break and the
        // details' text, each read as text from its file (so databases stored earlier still match)
        byte[] details = [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("{\"name\":\"Québec\"}")];
        // StreamReader drops a byte order mark, switches to UTF-16 when the mark says so and
        // replaces broken sequences. The hash is thus taken over the decoded text, and a file with
        // a UTF-8 mark hashes the same as one without.
        string Text(byte[] bytes) => new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8).ReadToEnd();
        var expected = System.IO.Hashing.XxHash128.Hash(System.Text.Encoding.UTF8.GetBytes(Text(content) + "\n" + Text(details)));
        var shipped = await Backend.Content.ShippedSeed.ReadAsync(new BackendOptions
        {
            DatabasePath = DbPath, SeedContentJson = content, SeedTenantJson = details,
        });
        // Passes the case name as the message, so a failure tells which kind of file it was.
        Assert.True(Convert.ToHexStringLower(expected) == shipped.Hash, file);
    }

    [Fact]
    public void CommitsAreFlushedToDiskBeforeTheyAreAcknowledged()
    {
        // synchronous and wal_autocheckpoint belong to a connection and are not stored in the
        // file, so they are read through the service's own connection. SQLite integers arrive as
        // long, hence 1L and 0L.
        using var service = new BackendService(Options());
        // NORMAL (1) in WAL mode, the log synced apart before the replies go out; checkpoints are not left to commits.
        Assert.Equal(1L, service.WithDatabase(db => db.Scalar("PRAGMA synchronous;")));
        Assert.True(service.WithDatabase(db => db.FlushesApart));
        Assert.Equal(0L, service.WithDatabase(db => db.Scalar("PRAGMA wal_autocheckpoint;")));
    }

    /// <summary>
    /// Hashes the whole file, so two equal results mean that not a byte was changed between them.
    /// </summary>
    private static string Fingerprint(string path) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));

    [Fact]
    public void ADamagedDatabaseIsRefusedAtStartAndLeftExactlyAsItWas()
    {
        using (var service = new BackendService(Options()))
            for (var i = 0; i < 25; i++) Export(service); // players and sessions: data pages at the end
        using (var file = new FileStream(DbPath, FileMode.Open, FileAccess.ReadWrite))
        {
            // Scribble over data pages near the end of the file (page size 4096, never the first page).
            file.Position = file.Length - 3 * 4096;
            // Writes 8192 bytes starting 12288 before the end, so the last page stays intact and
            // the file keeps its length. The remainder by 251 always fits in a byte: for i = 7,
            // 259 becomes 8.
            file.Write(Enumerable.Range(0, 2 * 4096).Select(i => (byte)(i * 37 % 251)).ToArray());
        }
        // Taken after the damage is done, so it is the damaged file that the refused start must
        // leave alone.
        var before = Fingerprint(DbPath);
        var error = Assert.Throws<DatabaseUnusableException>(() => new BackendService(Options()));
        Assert.True(error.Damaged);
        Assert.Contains("damaged", error.Message);
        Assert.Contains("To recover", error.Message);
        Assert.Equal(before, Fingerprint(DbPath));
        // A missing log and an empty one both pass; a log with content would mean that the refused
        // start had written something.
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0);
    }

    [SkippableFact]
    public void ADatabaseThatCannotBeWrittenIsRefusedAtStart()
    {
        // The database has to exist before it is made read-only, so that the refusal is about
        // writing and not about creating it.
        using (new BackendService(Options())) { }
        using (Unwritable(DbPath))
        {
            var error = Assert.Throws<DatabaseUnusableException>(() => new BackendService(Options()));
            // Damaged tells the two refusals apart: true for a corrupt file, false for a sound one
            // that cannot be written.
            Assert.False(error.Damaged);
            Assert.Contains("cannot be written", error.Message);
        }
    }

    [SkippableFact]
    public async Task AReadOnlyDataFolderIsRefusedWithTheWayToMendItByTheServiceAndTheServer()
    {
        using (new BackendService(Options())) { }
        using (Unwritable(_dir))
        {
            var error = Assert.Throws<DatabaseUnusableException>(() => new BackendService(Options()));
            Assert.False(error.Damaged);
            Assert.Contains("cannot be written", error.Message);
            Assert.Contains("To recover", error.Message);

            var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Backend.Server.dll"), "--listen", "127.0.0.1:0", "--data-dir", _dir })
                start.ArgumentList.Add(a);
            using var server = System.Diagnostics.Process.Start(start)!;
            // Reading starts before the wait, so the server cannot block on a full error pipe. The
            // finished task can be awaited several times and gives the same text.
            var said = server.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await server.WaitForExitAsync(timeout.Token);
            // The server must end by itself with code 1 and a readable message, not with the
            // runtime's report of an unhandled exception.
            Assert.Equal(1, server.ExitCode);
            Assert.Contains("cannot be written", await said);
            Assert.Contains("To recover", await said);
            Assert.DoesNotContain("Unhandled exception", await said);
        }
    }

    /// <summary>
    /// Makes a file or folder read-only until disposed. The superuser writes read-only ones all the same, so as root
    /// it is made immutable (chattr +i); where that cannot be done the test is skipped.
    /// </summary>
    private static IDisposable Unwritable(string path)
    {
        File.SetAttributes(path, FileAttributes.ReadOnly);
        var root = Environment.UserName == "root";
        // The && keeps chattr from being run for ordinary users, for whom the read-only attribute
        // is enough.
        var immutable = root && Chattr("+i", path);
        // Has to come before the skip: Skip.If throws, so no Restore would be returned to undo the
        // attribute and the folder would stay read-only.
        if (root && !immutable) File.SetAttributes(path, FileAttributes.Normal);
        Skip.If(root && !immutable,
            "As root a read-only file or folder is still writable, and chattr +i is missing here or not supported by this file system.");
        return new Restore(() =>
        {
            // The immutable flag must come off first, as the attributes of an immutable file
            // cannot be changed, even by root.
            if (immutable) Chattr("-i", path);
            File.SetAttributes(path, FileAttributes.Normal);
        });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// Gives false both when chattr ends with an error, as on a file system without support, and
    /// when the program is not there, which Process.Start reports as a Win32Exception.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path])
            {
                RedirectStandardError = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which can stop
        // the folder from being deleted.
        SqliteConnection.ClearAllPools();
        // A folder that is still in use or was never created raises an IOException or a subclass
        // of it, and that must not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
