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
/// its first frame of "home" with home's data in ("--exit-on-screen home"): the runtime's start, the window, the
/// kept session's sign-in, the content load, the progress merge, home's own requests and that frame. Every run
/// starts on a copy of the prepared folder, so each is the same first return after play elsewhere. Each is
/// followed by a run to the first frame only ("--frames 1") on another copy, so the table shows what comes after
/// frame 1. Several programs (the native
/// one and the JIT build, or two builds) take their runs in turn, so a busy machine weighs on each alike. Needs a
/// display: run it under xvfb-run.
/// </summary>
public static class ReturningRoad
{
    public sealed record Figures(string App, double Home, double HomePeakMb, double FirstFrame, IReadOnlyList<double> Runs);

    /// <summary>The figures of each program, their runs alternated (one road and one first frame of each in turn).</summary>
    public static List<Figures> Run(IReadOnlyList<string> programs, int runs, int questions)
    {
        var apps = programs.Select(Path.GetFullPath).ToList();
        foreach (var app in apps)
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

            StartUp.Measured Start(string app, params string[] args)
            {
                var dir = Path.Combine(root, "run");
                Copy(prepared, dir);
                try { return StartUp.Once(app, ["--data-dir", dir, "--content", contentFile, .. args]); }
                finally { Directory.Delete(dir, true); }
            }
            foreach (var app in apps) Home(Start(app, "--exit-on-screen", "home")); // a warm disk cache for the runs
            var home = apps.Select(_ => new List<double>()).ToList();
            var peak = apps.Select(_ => new List<double>()).ToList();
            var first = apps.Select(_ => new List<double>()).ToList();
            for (var i = 0; i < runs; i++)
            for (var a = 0; a < apps.Count; a++)
            {
                var road = Home(Start(apps[a], "--exit-on-screen", "home"));
                home[a].Add(road.Ms);
                peak[a].Add(road.PeakMb);
                first[a].Add(Start(apps[a], "--frames", "1").Ms);
            }
            return programs.Select((program, a) =>
                new Figures(program, StartUp.Median([.. home[a]]), StartUp.Median(peak[a]), StartUp.Median(first[a]), home[a])).ToList();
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
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public static string Table(string label, int questions, int runs, IEnumerable<Figures> figures, string load)
    {
        var lines = new List<string>
        {
            $"returning learner, process start to \"home\" presented, {label} ({questions} questions; median ms of {runs} runs, alternated; {load})",
            "",
            "| program | to home | to the first frame | after the first frame | peak memory to home (MB) | runs to home |",
            "|---|---:|---:|---:|---:|---|",
        };
        lines.AddRange(figures.Select(f => string.Create(CultureInfo.InvariantCulture,
            $"| {f.App} | {f.Home:F0} | {f.FirstFrame:F0} | {f.Home - f.FirstFrame:F0} | {f.HomePeakMb:F0} | {string.Join(", ", f.Runs.Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))} |")));
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }
}
