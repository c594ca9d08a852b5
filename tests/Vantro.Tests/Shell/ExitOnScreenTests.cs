using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Platform.Storage;

namespace Vantro.Tests.Shell;

/// <summary>
/// "--content FILE" and "--exit-on-screen KEY": the built app, as a process of its own, headless, on a data folder
/// where a learner registered (on the menu's new-device road), serves the file's content and ends by itself right after it has shown "home".
/// </summary>
[Collection("app")]
public sealed class ExitOnScreenTests : Account.AccountFlowTest
{
    [Fact]
    public async Task A_returning_learner_runs_from_start_up_to_home_on_the_content_of_the_file_and_the_run_ends_there()
    {
        RegisterCompleteLearner();
        var content = ShippedContent();
        content["subjects"]![0]!["name"] = "Served from the file";
        var played = (string)content["questions"]![0]!["id"]!;
        AddProgress(Client.PlayerId!, played);
        PlayerPrefs.Save();
        Assert.DoesNotContain(played, File.ReadAllText(DataPaths.Preferences));
        var file = Path.Combine(DataDir, "content.json");
        File.WriteAllText(file, content.ToJsonString());

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Vantro.dll"), "--headless", "--data-dir", DataDir, "--content", file,
                     "--exit-on-screen", "home",
                 })
            start.ArgumentList.Add(arg);
        using var app = Process.Start(start)!;
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await app.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            app.Kill();
            Assert.Fail("The run did not end by itself: " + await output);
        }
        var said = await output;
        Assert.True(app.ExitCode == 0, await errors + said);
        // the kept session signed in and the progress merged on the way (its cache is in the store), then a frame
        // of "home" was presented
        Assert.Contains("Screen 'home' presented at frame", said);
        Assert.DoesNotContain("[error]", said);
        Assert.Contains(played, File.ReadAllText(DataPaths.Preferences));
        Assert.Contains("Served from the file", Sql<string>("SELECT content FROM tenant_seed"));
    }

    /// <summary>A progress record straight in the backend's database, as play on another device leaves it.</summary>
    private static void AddProgress(string playerId, string questionId) =>
        Sql<long>("""
            INSERT INTO user_questions (id, player_id, question_id, mastery_count, mastery_date, revision_level, revision_count,
                                        revision_date, updated_date)
            VALUES ('uq-road', $p, $q, 1, -1, 1, 0, -1, $now)
            RETURNING 0
            """, ("$p", playerId), ("$q", questionId), ("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));

    private static JsonObject ShippedContent()
    {
        using var stream = typeof(Backend.BackendService).Assembly.GetManifestResourceStream("Backend.Seed.content.json")!;
        return JsonNode.Parse(stream)!.AsObject();
    }

    private static T Sql<T>(string sql, params (string Name, object Value)[] args)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DataPaths.BackendDatabase, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return (T)command.ExecuteScalar()!;
    }
}
