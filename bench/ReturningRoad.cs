using System.Globalization;
using Backend;
using Platform.Runtime;
using Platform.Storage;

namespace Bench;

/// <summary>
/// A returning learner's whole road as one figure: the built program started in a window on a data folder where a
/// learner registered on a tenant of many questions (<see cref="SyntheticExport"/>) has progress on every fifth
/// (<see cref="ReturningLearner.FirstVisit"/>, with the embedded backend's own password settings), its embedded
/// backend serving that content ("--content"), timed from process start until it ended right after presenting
/// its first frame of "home" ("--exit-on-screen home"): the runtime's start, the window, the kept session's
/// sign-in, the content load, the progress merge and that frame. Every run starts on a copy of the prepared
/// folder, so each is the same first return after play elsewhere. Each is followed by a run to the first frame
/// only ("--frames 1") on another copy, so the table shows what comes after frame 1. Needs a display: run it
/// under xvfb-run.
/// </summary>
public static class ReturningRoad
{
    public sealed record Figures(int Questions, double Home, double HomePeakMb, double FirstFrame, IReadOnlyList<double> Runs);

    public static Figures Run(string app, int runs, int questions)
    {
        if (!File.Exists(app)) throw new FileNotFoundException("The built program is missing; build it first.", app);
        var root = Path.Combine(Path.GetTempPath(), "vantro-bench-road-" + Guid.NewGuid().ToString("N"));
        var prepared = Path.Combine(root, "prepared");
        var contentFile = Path.Combine(root, "content.json");
        Directory.CreateDirectory(root);
        try
        {
            var content = SyntheticExport.Content(questions);
            File.WriteAllText(contentFile, content);
            Prepare(prepared, File.ReadAllBytes(contentFile), SyntheticExport.QuestionIds(content).Where((_, i) => i % 5 == 0).ToList());

            StartUp.Measured Start(params string[] args)
            {
                var dir = Path.Combine(root, "run");
                Copy(prepared, dir);
                try { return StartUp.Once(app, ["--data-dir", dir, "--content", contentFile, .. args]); }
                finally { Directory.Delete(dir, true); }
            }
            Home(Start("--exit-on-screen", "home")); // a warm disk cache for the runs
            var home = new List<double>();
            var peak = new List<double>();
            var first = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                var road = Home(Start("--exit-on-screen", "home"));
                home.Add(road.Ms);
                peak.Add(road.PeakMb);
                first.Add(Start("--frames", "1").Ms);
            }
            return new Figures(questions, StartUp.Median([.. home]), StartUp.Median(peak), StartUp.Median(first), home);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>A run that ended on "home" (the app says so when it ends there); else it fails.</summary>
    private static StartUp.Measured Home(StartUp.Measured run) =>
        run.Output.Contains("Screen 'home' presented", StringComparison.Ordinal)
            ? run
            : throw new InvalidOperationException("The program ended before it showed \"home\": " + run.Output);

    /// <summary>The first visit, in the bench's process, in <paramref name="dir"/>; left as a new process of the app finds it.</summary>
    private static void Prepare(string dir, byte[] content, List<string> touched)
    {
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        Log.ToFile = false;
        DataPaths.OverrideRoot(dir);
        try
        {
            ReturningLearner.FirstVisit(new BackendOptions { DatabasePath = DataPaths.BackendDatabase, SeedContentJson = content }, touched);
        }
        finally
        {
            ReturningLearner.Fresh();
            DataPaths.OverrideRoot(null);
        }
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public static string Table(string label, Figures f) => string.Create(CultureInfo.InvariantCulture, $"""
        returning learner, process start to "home" presented, {label} ({f.Questions} questions; median ms of {f.Runs.Count} runs)

        | to home | to the first frame | after the first frame | peak memory to home (MB) | runs to home |
        |---:|---:|---:|---:|---|
        | {f.Home:F0} | {f.FirstFrame:F0} | {f.Home - f.FirstFrame:F0} | {f.HomePeakMb:F0} | {string.Join(", ", f.Runs.Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))} |

        """);
}
