/*
 * Fixes the order in which behaviours are woken, enabled, started, updated, disabled and
 * destroyed, and what a scene load does to objects, tasks and scheduled calls. Recorder components
 * append each hook they receive to one static list, the tests drive frames with Engine.Step, and
 * the list is compared with the expected sequence. Longer sequences are rows in Cases, run by
 * LifecycleOrder; the other tests also look at flags, versions and task counts. The list and the
 * engine's state are shared by the whole process, so the tests must run one after another and
 * start from an empty list.
 */
using System.Collections;
using Platform.Runtime;
using Platform.Templates;

namespace Platform.Tests;

/// <summary>
/// Writes down every hook it receives. It is also created by name from the templates below, so
/// renaming the class breaks their "type" entries.
/// </summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static so that hooks of several objects fall into one sequence, which is what lets a test
    /// see the order between parent and child.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Tag2 = "";

    /// <summary>
    /// An entry reads "a.Awake": the object's name unless Tag2 is set, then the hook.
    /// </summary>
    private void Note(string what) => Calls.Add($"{(Tag2.Length > 0 ? Tag2 : Name)}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which the static
/// list and the shared engine depend on.
/// </summary>
[Collection("runtime")]
public sealed class LifecycleTests : RuntimeTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and each row of a theory, so every one of them
    /// begins with an empty list.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void ActiveObjectWakesInsideAddComponentAndStartsBeforeFirstUpdate()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // No frame has run yet: waking happens inside AddComponent, while Start waits for the
        // first step.
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Calls);
        Engine.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectWakesAtFirstActivationAndDisablesSynchronously()
    {
        var obj = new SceneObject("a");
        // Must come before AddComponent, which would otherwise wake the recorder at once.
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
        // Awake and Start each occur once although the object was activated twice; OnEnable
        // follows every activation. Start did not run in the first activation because no frame
        // passed before it ended.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update"], Recorder.Calls);
    }

    [Fact]
    public void ActivationChangesBumpTheHierarchyVersionAndRepeatsDoNot()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // The version is only compared, never expected to hold a certain value, since creating and
        // parenting objects may move it as well.
        var v = Transform.HierarchyVersion;
        child.SetActive(false);
        Assert.True(Transform.HierarchyVersion > v);
        v = Transform.HierarchyVersion;
        child.SetActive(false);
        Assert.Equal(v, Transform.HierarchyVersion);
        parent.SetActive(false);
        child.SetActive(true); // active-in-hierarchy stays false, but the flag itself changed
        Assert.True(Transform.HierarchyVersion > v);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrame()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Engine.Step();
        Recorder.Calls.Clear();
        // Destroy only asks for it. The object still gets its Update in the coming frame and is
        // taken down at that frame's end.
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
        // While the returned scope is open no hook runs, so a component's Awake can rely on
        // parents and references that are set later in the block. Disposing of it wakes the tree,
        // parent first, each object with Awake and OnEnable together.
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
        // True only means that the load was accepted. The old scene lives until the end of the
        // next step, as the next check shows.
        Assert.True(SceneManager.LoadScene("game"));
        Assert.False(local.IsDestroyed);
        Engine.Step();
        Assert.True(local.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.Equal(1, changed);
        // Taken after the load, because the local object's task may still have run during the
        // frame that ended its scene.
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
    public void ATaskYieldingAPlainValueWaitsForTheNextFrame()
    {
        var h = new SceneObject("a").AddComponent<Helper>();
        var runs = 0;
        h.StartTask(Plain());
        // StartTask runs the body up to its first yield before it returns, so one run is counted
        // without a frame; three frames make it four.
        Assert.Equal(1, runs);
        Engine.Step(3);
        Assert.Equal(4, runs);

        IEnumerator Plain()
        {
            while (true)
            {
                runs++;
                // Yields the boxed number 0 on even runs and a string on odd ones, so both a value
                // type and a reference type are tried.
                yield return runs % 2 == 0 ? 0 : "next"; // anything that is not a wait
            }
        }
    }

    [Fact]
    public void InvokeByNameAndTaskWaits()
    {
        var obj = new SceneObject("a");
        var h = obj.AddComponent<Helper>();
        // Finds the method by its name, so the private Ping looks unused but must keep it.
        h.Invoke("Ping", 0.1f);
        var t = h.StartTask(h.Seq());
        Assert.Equal(["seq0"], h.Log);
        Engine.Step(1);
        Assert.Equal(["seq0", "seq1"], h.Log);
        // Twelve more frames have to cover both the 0.1 second delay of the Invoke and the 0.1
        // second wait that Seq begins only at "seq1".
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

    /// <summary>Spawns an object with a recorder from its first Update.</summary>
    internal sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Without this flag each Update would spawn another object and the expected list would not
        /// hold.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            new SceneObject("spawned").AddComponent<Recorder>();
        }
    }

    /// <summary>Makes a new object while being disabled (during a scene's teardown, say).</summary>
    internal sealed class SpawnOnDisable : Behaviour
    {
        /// <summary>
        /// The new object appears in the middle of a teardown, which a loop over the old scene's
        /// objects could easily miss.
        /// </summary>
        protected internal override void OnDisable() => new SceneObject("late").AddComponent<Recorder>();
    }

    private static SceneObject Tree(string template) => TemplateLibrary.Instantiate(TemplateLibrary.Parse(template));

    /// <summary>
    /// Each row is a description, a scenario and the whole content of Recorder.Calls after it. A
    /// scenario adds "--" to the list by hand where it matters what came before or after a certain
    /// point.
    /// </summary>
    public static TheoryData<string, Action, string[]> Cases => new()
    {
        {
            "added at run time inside Update: wakes at once, starts next frame",
            () => { new SceneObject("spawner").AddComponent<Spawner>(); Engine.Step(3); },
            ["spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.Update", "spawned.Update"]
        },
        {
            "child of an inactive parent wakes when the parent activates",
            () =>
            {
                var p = new SceneObject("p");
                p.SetActive(false);
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                c.AddComponent<Recorder>();
                Engine.Step();
                // Standing first in the expected list, the mark proves that neither AddComponent
                // nor a full frame woke the child under its inactive parent.
                Recorder.Calls.Add("--");
                p.SetActive(true);
            },
            ["--", "c.Awake", "c.OnEnable"]
        },
        {
            "template: the whole tree wakes after it is built, inactive parts wait",
            () =>
            {
                var root = Tree("""
                    { "name": "r", "components": [ { "type": "Recorder" } ],
                      "children": [ { "name": "c", "components": [ { "type": "Recorder" } ] },
                                    { "name": "off", "active": false, "components": [ { "type": "Recorder" } ] } ] }
                    """);
                Recorder.Calls.Add("--");
                Engine.Step();
                // No step follows, so "off" shows only Awake and OnEnable. The Find also shows
                // that an inactive child can still be reached through its parent.
                root.Transform.Find("off")!.SceneObject.SetActive(true);
            },
            ["r.Awake", "r.OnEnable", "c.Awake", "c.OnEnable", "--", "r.Start", "c.Start", "r.Update", "c.Update", "off.Awake", "off.OnEnable"]
        },
        {
            "template: a disabled component wakes but neither enables nor starts",
            () =>
            {
                var root = Tree("""{ "name": "r", "components": [ { "type": "Recorder", "enabled": false } ] }""");
                Engine.Step();
                // One frame has passed with the component disabled. Had it started then, the list
                // would hold two Updates instead of one.
                root.GetComponent<Recorder>()!.Enabled = true;
                Engine.Step();
            },
            ["r.Awake", "r.OnEnable", "r.Start", "r.Update"]
        },
        {
            "destroy asked before the first frame takes effect at that frame's end",
            () =>
            {
                var o = new SceneObject("a");
                o.AddComponent<Recorder>();
                SceneObject.Destroy(o);
                // The first frame still gives Start and Update before the teardown; the second
                // adds nothing, so the object is really gone.
                Engine.Step(2);
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy"]
        },
        {
            "destroy immediate runs disable and destroy at once",
            () =>
            {
                var o = new SceneObject("a");
                o.AddComponent<Recorder>();
                SceneObject.DestroyImmediate(o);
                Recorder.Calls.Add("--");
                Engine.Step();
            },
            ["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy", "--"]
        },
        {
            "destroying a parent: disable top-down, destroy hooks of children first",
            () =>
            {
                var p = new SceneObject("p");
                p.AddComponent<Recorder>();
                var c = new SceneObject("c");
                c.Transform.SetParent(p.Transform);
                c.AddComponent<Recorder>();
                // Drops the four waking entries. Neither object has had a frame yet, which is why
                // the expected list opens with both Starts.
                Recorder.Calls.Clear();
                SceneObject.Destroy(p);
                Engine.Step();
            },
            ["p.Start", "c.Start", "p.Update", "c.Update", "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy"]
        },
        {
            "a never-woken inactive object dies silently",
            () =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                o.AddComponent<Recorder>();
                // Never having been woken, the recorder gets neither OnDisable nor OnDestroy:
                // teardown hooks are owed only to what was awake.
                SceneObject.Destroy(o);
                Engine.Step();
            },
            []
        },
        {
            "deactivating stops updates at once; reactivating does not start again",
            () =>
            {
                var o = new SceneObject("a");
                o.AddComponent<Recorder>();
                Engine.Step();
                o.SetActive(false);
                // This frame leaves no entry between OnDisable and the second OnEnable, which is
                // how the list shows that updates stopped.
                Engine.Step();
                o.SetActive(true);
                Engine.Step();
            },
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update"]
        },
        {
            "scene load: old scene's objects are disabled and destroyed after the frame, kept ones carry on",
            () =>
            {
                var kept = new SceneObject("kept");
                kept.AddComponent<Recorder>();
                SceneObject.KeepAcrossLoads(kept);
                new SceneObject("old").AddComponent<Recorder>();
                Engine.Step();
                Recorder.Calls.Clear();
                SceneManager.LoadScene("game");
                // The load frame still updates both objects before "old" goes; the step after it
                // updates only "kept".
                Engine.Step();
                Engine.Step();
            },
            ["kept.Update", "old.Update", "old.OnDisable", "old.OnDestroy", "kept.Update"]
        },
        {
            "scene load: objects made while the old scene is torn down go with it",
            () =>
            {
                new SceneObject("s").AddComponent<SpawnOnDisable>();
                SceneManager.LoadScene("game");
                // The first step tears the old scene down, and "late" is made, woken, disabled and
                // destroyed within it. The further steps would reveal a survivor by a Start or an
                // Update.
                Engine.Step(3);
            },
            ["late.Awake", "late.OnEnable", "late.OnDisable", "late.OnDestroy"]
        },
        {
            "activated while construction is suspended: wakes once when it ends",
            () =>
            {
                using (Lifecycle.Suspend())
                {
                    var p = new SceneObject("p");
                    p.SetActive(false);
                    var c = new SceneObject("c");
                    c.Transform.SetParent(p.Transform);
                    c.AddComponent<Recorder>();
                    // The activation falls inside the suspended block, so waking is put off until
                    // the block ends, and it must not then happen twice, once for each cause.
                    p.SetActive(true);
                    Recorder.Calls.Add("--");
                }
            },
            ["--", "c.Awake", "c.OnEnable"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LifecycleOrder(string name, Action scenario, string[] expected)
    {
        scenario();
        // Compared by hand so that a failure prints the scenario's name and the sequence that was
        // really recorded.
        Assert.True(expected.SequenceEqual(Recorder.Calls), $"{name}: {string.Join(", ", Recorder.Calls)}");
    }

    [Fact]
    public void SceneLoadEndsTheOldScenesCallsAndTasksButNotTheKeptObjectsTasks()
    {
        var kept = new SceneObject("kept");
        var keptHelper = kept.AddComponent<Helper>();
        var keptRuns = 0;
        keptHelper.StartTask(Loop(() => keptRuns++)); // started before the object is kept
        SceneObject.KeepAcrossLoads(kept);
        var sceneCalls = 0;
        // Half a second lies well beyond the two frames before the load is done but within the
        // sixty after it, so a call that survived the load would be counted.
        Scheduler.After(0.5f, () => sceneCalls++);
        Engine.Step();
        SceneManager.LoadScene("game");
        Engine.Step();
        var before = keptRuns;
        Engine.Step(60);
        Assert.Equal(0, sceneCalls);
        // Exactly one run per frame: the kept task was neither stopped by the load nor started a
        // second time.
        Assert.Equal(before + 60, keptRuns);
        Assert.Equal(0, Scheduler.PendingCount);
    }
}
