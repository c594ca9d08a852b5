/// <summary>Frees resources that nothing references any more, every 10 seconds while its object exists.</summary>
public class MemoryClean : Behaviour
{
    /// <summary>Releases the resources that nothing references (the resource loader's cache).</summary>
    internal static Action ReleaseUnusedResources { get; set; } = Platform.Resources.Resources.UnloadUnused;

    static MemoryClean()
    {
        Engine.Resetting += () => ReleaseUnusedResources = Platform.Resources.Resources.UnloadUnused;
    }

    protected override void Awake()
    {
        InvokeRepeating(nameof(ClearGarbage), 10f, 10f);
    }

    public void ClearGarbage()
    {
        ReleaseUnusedResources();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Log.Info("Cleared Garbage");
    }
}
