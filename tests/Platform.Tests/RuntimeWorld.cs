using System.Diagnostics;
using Platform.Runtime;
using Platform.Storage;

namespace Platform.Tests;

/// <summary>Every test that touches the runtime's statics runs in this collection, one at a time.</summary>
[CollectionDefinition("runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}

/// <summary>A clean runtime and a temporary data folder for one test.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected readonly string DataDir;

    protected RuntimeTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vantro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.ToConsole = false;
        Log.CloseFile();
        DataPaths.OverrideRoot(DataDir);
        PlayerPrefs.ResetForTests();
        Engine.ResetForTests();
        Log.ClearCaptured();
        SceneManager.SetTable([new SceneEntry("menu", 0, null), new SceneEntry("game", 1, null)]);
        SceneManager.LoadNow(SceneManager.Entries[0]);
    }

    /// <summary>
    /// Steps frames until the condition holds (at most 20 s), giving worker threads real time to finish between
    /// frames; answers whether it held.
    /// </summary>
    protected static bool StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < 20)
        {
            Engine.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public virtual void Dispose()
    {
        Engine.ResetForTests();
        PlayerPrefs.ResetForTests();
        Log.CloseFile();
        DataPaths.OverrideRoot(null);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
