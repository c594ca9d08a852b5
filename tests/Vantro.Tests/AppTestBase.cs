using Platform.Runtime;
using Platform.Storage;
using Vantro.Service;

namespace Vantro.Tests;

/// <summary>Every test that touches the app's singletons or the runtime's statics runs here, one at a time.</summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection
{
}

/// <summary>A clean runtime, fresh app singletons and a temporary data folder for one test.</summary>
[Collection("app")]
public abstract class AppTestBase : IDisposable
{
    protected readonly string DataDir;

    protected AppTestBase()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vantro-app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.ToConsole = false;
        Log.ToFile = false;
        DataPaths.OverrideRoot(DataDir);
        PlayerPrefs.ResetForTests();
        Engine.ResetForTests();
        Log.ClearCaptured();
        ResetAppSingletons();
    }

    /// <summary>Forgets every app singleton, as a new run of the app would start.</summary>
    protected static void ResetAppSingletons()
    {
        Data.ResetForTests();
        Data.ResourceOverrideForTests = null;
        MentaraEngine.ResetInstanceForTests();
    }

    public virtual void Dispose()
    {
        ResetAppSingletons();
        Engine.ResetForTests();
        PlayerPrefs.ResetForTests();
        DataPaths.OverrideRoot(null);
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
