using System.Collections;
using Platform.Runtime;

namespace Platform.Tests;

internal sealed class Recorder : Behaviour
{
    public static readonly List<string> Calls = new();
    public string Tag2 = "";

    private void Note(string what) => Calls.Add($"{(Tag2.Length > 0 ? Tag2 : Name)}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

[Collection("runtime")]
public sealed class LifecycleTests : RuntimeTest
{
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void ActiveObjectWakesInsideAddComponentAndStartsBeforeFirstUpdate()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Calls);
        Engine.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectWakesAtFirstActivationAndDisablesSynchronously()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        Engine.Step();
        Assert.Empty(Recorder.Calls);
        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Calls);
        obj.SetActive(false);
        Assert.Equal("a.OnDisable", Recorder.Calls[^1]);
        obj.SetActive(true);
        Engine.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update"], Recorder.Calls);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrame()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Engine.Step();
        Recorder.Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Engine.Step();
        Assert.True(obj.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.False(r.Exists());
        Assert.Equal(["a.Update", "a.OnDisable", "a.OnDestroy"], Recorder.Calls);
    }

    [Fact]
    public void SuspendedConstructionWakesWholeTreeAfterReferencesAreSet()
    {
        SceneObject root;
        using (Lifecycle.Suspend())
        {
            root = new SceneObject("root");
            root.AddComponent<Recorder>();
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Recorder>();
            Assert.Empty(Recorder.Calls);
        }
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Recorder.Calls);
    }

    [Fact]
    public void SceneLoadAfterFrameKeepsKeptObjectsAndStopsTasks()
    {
        var kept = new SceneObject("kept");
        SceneObject.KeepAcrossLoads(kept);
        var keptRec = kept.AddComponent<Recorder>();
        var local = new SceneObject("local");
        var localRec = local.AddComponent<Recorder>();
        var ran = 0;
        localRec.StartTask(Loop(() => ran++));
        var changed = 0;
        SceneManager.ActiveSceneChanged += (_, _) => changed++;
        Engine.Step();
        Assert.True(SceneManager.LoadScene("game"));
        Assert.False(local.IsDestroyed);
        Engine.Step();
        Assert.True(local.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.Equal(1, changed);
        var before = ran;
        Engine.Step(3);
        Assert.Equal(before, ran);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.False(keptRec.IsDestroyed);
    }

    private static IEnumerator Loop(Action a)
    {
        while (true)
        {
            a();
            yield return null;
        }
    }

    [Fact]
    public void InvokeByNameAndTaskWaits()
    {
        var obj = new SceneObject("a");
        var h = obj.AddComponent<Helper>();
        h.Invoke("Ping", 0.1f);
        var t = h.StartTask(h.Seq());
        Assert.Equal(["seq0"], h.Log);
        Engine.Step(1);
        Assert.Equal(["seq0", "seq1"], h.Log);
        Engine.Step(12);
        Assert.Contains("ping", h.Log);
        Assert.Contains("seq2", h.Log);
        Assert.False(t.IsRunning);
    }

    internal sealed class Helper : Behaviour
    {
        public readonly List<string> Log = new();
        private void Ping() => Log.Add("ping");

        public IEnumerator Seq()
        {
            Log.Add("seq0");
            yield return null;
            Log.Add("seq1");
            yield return Wait.Seconds(0.1f);
            Log.Add("seq2");
        }
    }
}
