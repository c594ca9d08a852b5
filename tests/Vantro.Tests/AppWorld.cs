using System.Diagnostics;
using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;

namespace Vantro.Tests;

/// <summary>Every test that touches the app's or the runtime's statics runs in this collection, one at a time.</summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection
{
}

/// <summary>
/// A clean runtime, clean app singletons (through the engine's reset notice), a temporary data folder and a
/// temporary resource tree that a test can fill with <see cref="WriteResource"/>.
/// </summary>
public abstract class AppTest : IDisposable
{
    protected readonly string DataDir;
    protected readonly string ResourceDir;

    protected AppTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vantro-app-test-" + Guid.NewGuid().ToString("N"));
        ResourceDir = Path.Combine(DataDir, "resources");
        Directory.CreateDirectory(ResourceDir);
        Log.ToConsole = false;
        Log.CloseFile();
        DataPaths.OverrideRoot(DataDir);
        PlayerPrefs.ResetForTests();
        Engine.ResetForTests();
        BackendSend.Tenant = VantroSDK.tenantShortCode;
        Log.ClearCaptured();
        ResourceText.Root = ResourceDir;
        DeviceSettings.SystemLanguage = () => "English";
        SceneManager.SetTable([new SceneEntry("menu", 0, null), new SceneEntry("game", 1, null)]);
        SceneManager.LoadNow(SceneManager.Entries[0]);
    }

    /// <summary>
    /// Steps frames until the condition holds (replies of the in-process backend, and content read aside, come from
    /// worker threads).
    /// </summary>
    protected internal static void Pump(Func<bool> until, int maxMilliseconds = 10_000)
    {
        // Frame time follows the wall clock, so a reply that is merely slow (a busy machine) never meets a
        // frame-clock time-out before that much real time has passed.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!until())
        {
            if (clock.ElapsedMilliseconds > maxMilliseconds) throw new TimeoutException("Condition not met in time.");
            var now = clock.Elapsed;
            Engine.Tick((float)(now - last).TotalSeconds);
            last = now;
            if (!until()) Thread.Yield();
        }
    }

    /// <summary>The resource tree that the app's build copies next to the tests.</summary>
    protected static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "resources");

    protected void WriteResource(string path, string text)
    {
        var full = Path.Combine(ResourceDir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>A scene object with a text table built from the given "Data/languages" text.</summary>
    protected Localisation LoadTexts(string languagesJson)
    {
        WriteResource("Data/languages", languagesJson);
        return new SceneObject("Texts").AddComponent<Localisation>();
    }

    public virtual void Dispose()
    {
        Engine.ResetForTests();
        PlayerPrefs.ResetForTests();
        Log.CloseFile();
        DataPaths.OverrideRoot(null);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
