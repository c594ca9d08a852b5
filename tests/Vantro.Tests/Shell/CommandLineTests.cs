/*
 * These tests check how the app's command line is read. Program.CommandLine gives a command and a
 * read function, CommandLines.Check tests the words of a line against that command, and read turns
 * the checked result into the host's options. The app's own options do not come back in that
 * result: they land in static holders such as StartScreen, GamePreview and ServedContent, so the
 * assertions look there. A wrong line ends earlier, as an ArgumentException from Check.
 */
using Cli;
using Vantro.Dev;

namespace Vantro.Tests.Shell;

/// <summary>The app's command line: its own options for looking at one screen or game beside the host's, and a wrong line refused.</summary>
[Collection("app")]
public sealed class CommandLineTests : AppTest
{
    [Theory]
    [InlineData("--community-demo --screen subjects --frames 600", "subjects", null, true, null, null)]
    [InlineData("--play e62c2f64aad1bfb827c1fb7e --seed 3 --frames 3000", null, "e62c2f64aad1bfb827c1fb7e", false, null, null)]
    [InlineData("--screen profile --scene menu --data-dir /tmp/d --multisampling off", "profile", null, false, null, null)]
    [InlineData("--content DATA/content.json --exit-on-screen home --headless", null, null, false, "home", "content.json")]
    public void The_app_reads_its_own_options_and_the_hosts(string line, string? screen, string? topic, bool demo, string? exitOn,
        string? content)
    {
        // The file has to exist before the line is checked, because a --content path without a
        // file is refused, as the test of wrong lines shows.
        File.WriteAllText(Path.Combine(DataDir, "content.json"), "{}");
        var command = Program.CommandLine(out var read);
        // DATA is replaced before the split at spaces, so the folder's path must not hold a space
        // itself.
        var options = read(CommandLines.Check(command, line.Replace("DATA", DataDir).Split(' ')));
        Assert.Equal(screen, StartScreen.Key);
        Assert.Equal(topic, GamePreview.Topic);
        Assert.Equal(demo, CommunityDemo.Requested);
        Assert.Equal(exitOn, ExitOnScreen.Key);
        Assert.Equal(content is null ? null : Path.Combine(DataDir, content), ServedContent.File);
        Assert.Equal("Vantro", options.AppName);
        Assert.Equal(Program.FontNames, options.FontNames);
    }

    [Theory]
    [InlineData("--screen", "--screen")]
    [InlineData("--play", "--play")]
    [InlineData("--community-demo yes", "'yes'")]
    [InlineData("--screnn subjects", "'--screnn'")]
    [InlineData("--content /no/such/content.json", "there is no file '/no/such/content.json'")]
    [InlineData("--exit-on-screen", "--exit-on-screen")]
    [InlineData("--exit-on-screen home --exit-on-screen subjects", "--exit-on-screen")]
    [InlineData("--frames many", "'many' is not a whole number")]
    public void A_wrong_line_is_refused_with_what_is_wrong(string line, string refusal)
    {
        var command = Program.CommandLine(out _);
        Assert.Contains(refusal, Assert.Throws<ArgumentException>(() => CommandLines.Check(command, line.Split(' '))).Message);
    }

    /// <summary>Every screenshot line CI runs (.ci/screens/*.txt, as .ci/run completes it) is a right command line.</summary>
    [Fact]
    public void Every_screenshot_line_of_CI_is_read()
    {
        // The tests run from their build output folder, so the walk goes up parent by parent until
        // it meets the solution file.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Vantro.sln"))) root = root.Parent!;
        var lines = Directory.GetFiles(Path.Combine(root.FullName, ".ci", "screens"), "*.txt")
            .SelectMany(File.ReadAllLines)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(words => words.Length > 0 && !words[0].StartsWith('#'))
            .ToList();
        Assert.NotEmpty(lines);
        // The first word names the screenshot and the rest are options. Option i is words[i + 1],
        // so words[i] is the word before it: in "home --input a.txt", i = 1 is a.txt and words[1]
        // is --input.
        foreach (var words in lines)
        {
            // Pointer scripts are named from the repository's root, where CI runs.
            var options = words[1..].Select((w, i) => i > 0 && words[i] == "--input" ? Path.Combine(root.FullName, w) : w).ToList();
            List<string> args = ["--screenshot", "x.png", "--data-dir", DataDir, .. options];
            if (!options.Contains("--frames")) args.AddRange(["--frames", "30"]);
            var command = Program.CommandLine(out var read);
            // The exception is recorded rather than thrown on, so that the failure can name the
            // screenshot line at fault.
            var e = Record.Exception(() => read(CommandLines.Check(command, args)));
            Assert.True(e is null, $"{words[0]}: {e?.Message}");
        }
    }
}
