using System.Diagnostics;
using System.Globalization;
using Backend;
using Microsoft.Data.Sqlite;
using Platform.Backend;
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;

namespace Bench;

/// <summary>
/// Content at scale, as the app meets it: the embedded backend seeded with a synthetic export, a learner with
/// progress on a fifth of the questions, and the data service loading the content and merging that progress the
/// way a returning learner on a new device does (no local cache, so every touched topic's cache entry is written).
/// Each figure is the median of the rounds; "longest frame" is the longest frame the main thread ran while the
/// step was under way (the store's end-of-frame write included).
/// </summary>
public static class ContentScale
{
    public sealed record Figures(int Questions, double FirstOpen, double Open, double Load, double LoadFrame,
        double Merge, double MergeFrame);

    public static Figures Run(int questions, int rounds)
    {
        var content = SyntheticExport.Content(questions);
        var touched = SyntheticExport.QuestionIds(content).Where((_, i) => i % 5 == 0).ToList();
        // the seed as the backend finds it embedded in its build: the file's UTF-8 bytes
        var seedFile = System.Text.Encoding.UTF8.GetBytes(content);
        var results = Enumerable.Range(0, rounds).Select(_ => Round(seedFile, touched)).ToList();
        double Median(Func<double[], double> pick)
        {
            var values = results.Select(pick).Order().ToArray();
            return values[values.Length / 2];
        }
        return new Figures(questions, Median(r => r[0]), Median(r => r[1]), Median(r => r[2]), Median(r => r[3]),
            Median(r => r[4]), Median(r => r[5]));
    }

    private static double[] Round(byte[] content, List<string> touched)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantro-bench-scale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        Log.ToFile = false;
        DataPaths.OverrideRoot(dir);
        PlayerPrefs.ResetForTests();
        Engine.ResetForTests();
        ResourceText.Root = Path.Combine(AppContext.BaseDirectory, "resources");
        var options = new BackendOptions
        {
            DatabasePath = DataPaths.BackendDatabase, PasswordMemoryKiB = 8, PasswordPasses = 1, SeedContentJson = content,
        };
        try
        {
            var clock = Stopwatch.StartNew();
            new BackendService(options).Dispose();
            var firstOpen = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            using var service = new BackendService(options);
            var open = clock.Elapsed.TotalMilliseconds;

            BackendSend.Tenant = VantroSDK.tenantShortCode;
            using var client = BackendClient.Initialise(new InProcessTransport(push =>
            {
                var connection = service.OpenConnection(push);
                return new InProcessEndpoint(connection.Handle, connection.Close);
            }));
            Frames(() => client.Available);
            var playerId = SignIn(client);
            AddProgress(DataPaths.BackendDatabase, playerId, touched);

            var (load, loadFrame) = Timed(done => Data.Instance.InitialiseData((ok, message) => done(ok, message)));
            var (merge, mergeFrame) = Timed(done => Data.Instance.UpdateUserQuestions((ok, message) => done(ok, message)));
            if (Data.Instance.GetQuestions().Count(q => q.UserQuestion != null) != touched.Count)
                throw new InvalidOperationException("The merge did not bring every progress record.");
            return [firstOpen, open, load, loadFrame, merge, mergeFrame];
        }
        finally
        {
            Engine.ResetForTests();
            PlayerPrefs.ResetForTests();
            DataPaths.OverrideRoot(null);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs a data-service step to its answer; its wall time and its longest frame, in milliseconds.</summary>
    private static (double Total, double LongestFrame) Timed(Action<Action<bool, string>> step)
    {
        string? failure = null;
        var answered = false;
        var clock = Stopwatch.StartNew();
        step((ok, message) =>
        {
            answered = true;
            if (!ok) failure = message;
        });
        var longest = Frames(() => answered);
        var total = clock.Elapsed.TotalMilliseconds;
        if (failure != null) throw new InvalidOperationException("A data step failed: " + failure);
        return (total, longest);
    }

    /// <summary>
    /// Runs frames until the condition holds; the longest frame in milliseconds. Frame time follows the wall clock,
    /// so the client's time-outs mean what they mean in the app.
    /// </summary>
    internal static double Frames(Func<bool> until)
    {
        var longest = 0.0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!until())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(5)) throw new TimeoutException("No answer in five minutes.");
            var now = clock.Elapsed;
            Engine.Tick((float)(now - last).TotalSeconds);
            last = now;
            longest = Math.Max(longest, (clock.Elapsed - now).TotalMilliseconds);
            if (!until()) Thread.Yield();
        }
        return longest;
    }

    private static string SignIn(BackendClient client)
    {
        AuthenticationResponse? registered = null;
        client.Send(new RegistrationRequest().SetDisplayName("bench").SetUserName("bench").SetPassword("bench-pass")
            .SetScriptData(new Dictionary<string, object?>()), r => registered = r, 60);
        Frames(() => registered is not null);
        if (registered!.HasErrors) throw new InvalidOperationException(registered.JSONString);
        LogEventResponse? details = null;
        client.Send(new LogEventRequest("PROFILE_GET_PLAYER_DETAILS").SetEventAttribute("tenant", "QTV"), r => details = r, 60);
        Frames(() => details is not null);
        Profile.Instance._userCache = (Dictionary<string, object?>)details!.ScriptData!["response"]!;
        return registered.UserId!;
    }

    /// <summary>Progress records straight in the backend's database, as many sessions of play would leave them.</summary>
    internal static void AddProgress(string database, string playerId, List<string> questionIds)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO user_questions (id, player_id, question_id, mastery_count, mastery_date, revision_level,
                                        revision_count, revision_date, updated_date)
            VALUES ($id, $p, $q, $mc, $md, 1, 0, $rd, $up)
            """;
        var id = command.Parameters.Add("$id", SqliteType.Text);
        command.Parameters.AddWithValue("$p", playerId);
        var question = command.Parameters.Add("$q", SqliteType.Text);
        var count = command.Parameters.Add("$mc", SqliteType.Integer);
        var masteryDate = command.Parameters.Add("$md", SqliteType.Integer);
        var revisionDate = command.Parameters.Add("$rd", SqliteType.Integer);
        var updated = command.Parameters.Add("$up", SqliteType.Integer);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (var i = 0; i < questionIds.Count; i++)
        {
            var mastered = i % 2 == 0;
            id.Value = "uq-" + i.ToString(CultureInfo.InvariantCulture);
            question.Value = questionIds[i];
            count.Value = mastered ? 4 : 1;
            masteryDate.Value = mastered ? now - 86_400_000L * 3 : -1;
            revisionDate.Value = mastered ? now - 86_400_000L : -1;
            updated.Value = now - i;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>The figures as a table in Markdown.</summary>
    public static string Table(string label, IEnumerable<Figures> figures)
    {
        var lines = new List<string>
        {
            $"content scale, {label} (median ms)",
            "",
            "| questions | backend first open | backend open | content load | its longest frame | progress merge | its longest frame |",
            "|---:|---:|---:|---:|---:|---:|---:|",
        };
        lines.AddRange(figures.Select(f => string.Create(CultureInfo.InvariantCulture,
            $"| {f.Questions} | {f.FirstOpen:F1} | {f.Open:F1} | {f.Load:F1} | {f.LoadFrame:F1} | {f.Merge:F1} | {f.MergeFrame:F1} |")));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }
}
