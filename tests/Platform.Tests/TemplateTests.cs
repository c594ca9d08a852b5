/*
 * Tests how JSON templates are loaded, built into object trees, cloned, preloaded and used for
 * scenes. The constructor runs before each test: it writes a small resource tree with the Label
 * and Panel templates, makes it the resource root and empties the wake log in TplPanel.Seen. A
 * test then adds its own files and loads them by path without the extension. Failures are checked
 * in two forms: LoadOrThrow and Instantiate on a template throw a TemplateException, while the
 * static Load and Instantiate of TemplateLibrary return null and log the error.
 */
using System.Numerics;
#pragma warning disable CS0649 // members set by templates through reflection
using Platform.Resources;
using Platform.Runtime;
using Platform.Templates;
using Res = Platform.Resources.Resources;

namespace Platform.Tests;

internal enum TplMode { Off, Slow, Fast }

/// <summary>
/// A plain data class, not a component: its values stand inline in the JSON of the component that
/// holds it, as under "info" in Panel.json.
/// </summary>
internal sealed class TplData
{
    public string Title = "";
    public List<int> Values = new();
    /// <summary>
    /// A decimal ends near 7.9e28, so the 1e300 in one of the broken templates cannot be converted
    /// to it.
    /// </summary>
    public decimal Price;
}

/// <summary>
/// Owner lets a label point back at a panel, which the tests use to follow a reference from a
/// nested template to the outer one and through a clone.
/// </summary>
internal sealed class TplLabel : Behaviour
{
    public string Text = "";
    public TplPanel? Owner;
}

/// <summary>
/// Has a member for each kind of value the tests set from JSON: references to components and
/// objects, a list of them, a sprite, a number, a colour, an enum, a property, nested data and
/// another template. The JSON may write the first letter in lower case, as "speed" for Speed.
/// </summary>
internal sealed class TplPanel : Behaviour
{
    /// <summary>
    /// Static, so it outlives a test; the constructor of TemplateTests has to clear it or wakes
    /// from earlier tests would be counted.
    /// </summary>
    public static readonly List<string> Seen = new();
    public TplLabel? Title;
    public SceneObject? Target;
    public List<TplLabel> Labels = new();
    public Sprite? Icon;
    public float Speed;
    public Color Tint = Color.White;
    public TplMode Mode;
    public Vector2 Size { get; set; }
    public TplData Info = new();
    public Template? Row;
    /// <summary>
    /// A delegate set at run time; the clone test expects the copy to have null here.
    /// </summary>
    public Action? Callback;

    /// <summary>
    /// The attribute opens a private field to templates, and the JSON names it "secret", without
    /// the underscore.
    /// </summary>
    [TemplateField] private int _secret;

    public int Secret => _secret;

    /// <summary>
    /// The setter rejects negative numbers, so a file with -1 loads well and fails only when an
    /// instance is built. That gives the tests a failure in the middle of building.
    /// </summary>
    public int CheckedValue
    {
        get => 0;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
        }
    }

    /// <summary>
    /// Records the title's text at the moment of waking, so the entry proves whether references
    /// were already set by then: "null" would mean they came too late.
    /// </summary>
    protected internal override void Awake() => Seen.Add($"{Name}.Awake title={(Title == null ? "null" : Title.Text)}");
}

/// <summary>A component that cannot be made: its constructor fails.</summary>
internal sealed class TplBroken : Behaviour
{
    public TplBroken() => throw new InvalidOperationException("broken on purpose");
}

/// <summary>
/// Shares the collection of the other runtime tests so that they do not run at the same time and
/// change the same static scene, caches and log.
/// </summary>
[Collection("runtime")]
public sealed class TemplateTests : RuntimeTest
{
    private readonly string _root;

    public TemplateTests()
    {
        _root = Path.Combine(DataDir, "resources");
        Directory.CreateDirectory(_root);
        // Template and image paths are looked up below this root, so it has to be set before
        // anything is loaded.
        Res.SetRoot(_root);
        TplPanel.Seen.Clear();
        TestFiles.WritePng(_root, "Images/Icon.png", 2, 2);
        // The text "default" is there to be replaced: Panel.json nests this template and overrides
        // it with "OK".
        TestFiles.Write(_root, "Prefabs/Label.json", """
            { "name": "Label", "rect": { "sizeDelta": [100, 20] },
              "components": [ { "type": "TplLabel", "Text": "default" } ] }
            """);
        // Paths in a "ref" start below the template's root, so "Header/Title" does not mention
        // Panel, and "Ok" is the name given to the nested Label. In the override, the empty "path"
        // means the root of the nested Label, while the empty "ref" among its values means the
        // root of Panel.
        TestFiles.Write(_root, "Prefabs/Panel.json", """
            {
              // comments are allowed
              "name": "Panel",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ {
                "type": "Platform.Tests.TplPanel",
                "title": { "ref": "Header/Title" },
                "target": { "ref": "Header" },
                "labels": [ { "ref": "Header/Title" }, { "ref": "Ok" } ],
                "icon": "Images/Icon",
                "speed": 2.5, "tint": "#FF000080", "mode": "fast", "size": [3, 4],
                "info": { "title": "t", "values": [1, 2] },
                "row": "Prefabs/Label",
                "secret": 42,
                "enabled": true
              } ],
              "children": [
                { "name": "Header", "position": [1, 2], "children": [
                  { "name": "Title", "components": [ { "type": "TplLabel", "text": "Hello" } ] } ] },
                { "template": "Prefabs/Label", "name": "Ok", "active": false,
                  "overrides": [ { "path": "", "type": "TplLabel", "values": { "text": "OK", "owner": { "ref": "" } } } ] }
              ]
            }
            """);
    }

    [Fact]
    public void InstantiateBuildsTheTreeWithValuesAndInternalReferences()
    {
        var template = TemplateLibrary.Load("Prefabs/Panel")!;
        var panel = template.Instantiate().GetComponent<TplPanel>()!;
        var root = panel.SceneObject;
        Assert.NotNull(root.RectTransform);
        Assert.Equal(Vector2.One, root.RectTransform!.AnchorMax);
        var title = root.Transform.Find("Header/Title")!.SceneObject.GetComponent<TplLabel>()!;
        Assert.NotNull(title.SceneObject.RectTransform); // children of interface objects are interface objects
        Assert.Same(title, panel.Title);
        Assert.Same(root.Transform.Find("Header")!.SceneObject, panel.Target);
        // The JSON gives two numbers for the position, and z becomes 0.
        Assert.Equal(new Vector3(1, 2, 0), panel.Target!.Transform.LocalPosition);
        var ok = root.Transform.Find("Ok")!.SceneObject;
        Assert.False(ok.ActiveSelf);
        // The list keeps the order in which the JSON names its references.
        Assert.Equal([title, ok.GetComponent<TplLabel>()!], panel.Labels);
        Assert.Equal("OK", ok.GetComponent<TplLabel>()!.Text);
        Assert.Same(panel, ok.GetComponent<TplLabel>()!.Owner); // override references resolve in the outer file
        Assert.Same(Res.LoadSprite("Images/Icon"), panel.Icon);
        Assert.Equal(2.5f, panel.Speed);
        // The last two digits of "#FF000080" are the alpha: 0x80 is 128, and 128 / 255 is about
        // 0.502.
        Assert.Equal(0x80 / 255f, panel.Tint.A, 3);
        Assert.Equal(TplMode.Fast, panel.Mode);
        Assert.Equal(new Vector2(3, 4), panel.Size);
        Assert.Equal([1, 2], panel.Info.Values);
        // A member of type Template receives the cached template itself, not an instance built
        // from it.
        Assert.Same(TemplateLibrary.Load("Prefabs/Label"), panel.Row);
        Assert.Equal(42, panel.Secret);
        Assert.Equal(["Panel.Awake title=Hello"], TplPanel.Seen); // references were set before wake
    }

    [Fact]
    public void InstancesAreIndependentDeepCopies()
    {
        var template = TemplateLibrary.Load("Prefabs/Panel")!;
        var a = template.Instantiate().GetComponent<TplPanel>()!;
        var b = template.Instantiate().GetComponent<TplPanel>()!;
        Assert.NotSame(a.Labels, b.Labels);
        Assert.NotSame(a.Info, b.Info);
        Assert.NotSame(a.Title, b.Title);
        Assert.True(b.Title!.Transform.IsChildOf(b.Transform));
        // If both instances shared one list, b would now hold 1, 2, 3.
        a.Info.Values.Add(3);
        Assert.Equal([1, 2], b.Info.Values);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsLocalPlacementAndRunsLifecycleAfterTheTree()
    {
        var parent = new SceneObject("Screen", rect: true);
        var panel = TemplateLibrary.Instantiate("Prefabs/Panel", parent.Transform)!;
        Assert.Same(parent.Transform, panel.Transform.Parent);
        Assert.Equal(Vector2.One, panel.RectTransform!.AnchorMax);
        Assert.True(panel.GetComponent<TplPanel>()!.IsActiveAndEnabled);
        // One entry means one wake, and its "Hello" comes from a grandchild, so the tree below the
        // panel was complete before the panel woke.
        Assert.Equal(["Panel.Awake title=Hello"], TplPanel.Seen);
    }

    [Fact]
    public void CloneRemapsInternalReferencesAndKeepsOuterOnes()
    {
        var outside = new SceneObject("Outside");
        var original = TemplateLibrary.Load("Prefabs/Panel")!.Instantiate().GetComponent<TplPanel>()!;
        // These changes are made on the living object and differ from Panel.json (Speed is 2.5
        // there), so the checks below fail if the copy is built from the template instead of the
        // instance.
        original.Target = outside;
        original.Callback = () => { };
        original.Speed = 9;
        original.Enabled = false;
        original.Transform.Find("Header")!.SceneObject.SetActive(false);

        var copy = Template.Clone(original);
        Assert.NotSame(original, copy);
        Assert.Equal("Panel", copy.Name);
        // Outside does not lie below the cloned object, so the copy keeps pointing at the same
        // one.
        Assert.Same(outside, copy.Target);
        Assert.Same(copy.Transform.Find("Header/Title")!.SceneObject.GetComponent<TplLabel>(), copy.Title);
        Assert.All(copy.Labels, l => Assert.True(l.Transform.IsChildOf(copy.Transform)));
        // The cloned root counts as internal too: Owner pointed at the original panel and has to
        // move to the copy.
        Assert.Same(copy, copy.Transform.Find("Ok")!.SceneObject.GetComponent<TplLabel>()!.Owner);
        Assert.Equal(9, copy.Speed);
        Assert.Equal(42, copy.Secret);
        // A sprite is a shared asset and is kept by reference, while the data object in the next
        // line is duplicated.
        Assert.Same(original.Icon, copy.Icon);
        Assert.NotSame(original.Info, copy.Info);
        Assert.Null(copy.Callback);
        Assert.False(copy.Enabled);
        Assert.False(copy.Transform.Find("Header")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Find("Header")!.LocalPosition);
    }

    [Fact]
    public void TemplatesPreloadedWhileTheCallerLoadsThemTooAreOneAndTheSameAndNeverTakenForALoop()
    {
        // Repeated because the outcome depends on how the preload and the calling thread happen to
        // overlap; clearing the cache makes both load from the files again in every round.
        for (var round = 0; round < 20; round++)
        {
            TemplateLibrary.ClearCache();
            // Panel nests Label, so one side may find Label half loaded by the other. That must
            // not be mistaken for a template that contains itself.
            TemplateLibrary.Preload(["Prefabs/Nope", "Prefabs/Panel", "Prefabs/Label"]);
            var panel = TemplateLibrary.LoadOrThrow("Prefabs/Panel");
            var label = TemplateLibrary.LoadOrThrow("Prefabs/Label");
            TemplateLibrary.WaitForPreloads();
            Assert.Same(panel, TemplateLibrary.LoadOrThrow("Prefabs/Panel"));
            Assert.Same(label, TemplateLibrary.LoadOrThrow("Prefabs/Label"));
        }
        // The missing one is left to whoever loads it, which is told.
        Assert.False(Log.Contains("Prefabs/Nope", LogLevel.Error));
        // The preload logged nothing for the missing path, so the error checked next comes from
        // this call.
        Assert.Null(TemplateLibrary.Load("Prefabs/Nope"));
        Assert.True(Log.Contains("Prefabs/Nope", LogLevel.Error));
    }

    [Fact]
    public void APreloadDecodesTheImagesItsTemplatesNameTheirNestedOnesIncluded()
    {
        TestFiles.WritePng(_root, "Images/Card.png", 4, 4);
        TestFiles.Write(_root, "Prefabs/Card.json", """
            { "name": "Card", "components": [ { "type": "TplPanel", "icon": "Images/Card" } ],
              "children": [ { "template": "Prefabs/Panel" }, { "template": "Prefabs/Label" } ] }
            """);
        // Card names its own image directly, while the icon is reached through the nested Panel;
        // both have to be found.
        TemplateLibrary.Preload(["Prefabs/Card"], decodeImages: true);
        TemplateLibrary.WaitForPreloads();
        var card = Res.LoadTexture("Images/Card")!;
        var icon = Res.LoadTexture("Images/Icon")!;
        // Sorted by name because the order in which the images were collected is not part of the
        // check.
        Assert.Equal([card, icon], TemplateLibrary.LoadOrThrow("Prefabs/Card").Images.OrderBy(t => t.Name));
        Assert.Empty(TemplateLibrary.LoadOrThrow("Prefabs/Label").Images);
        // the decode runs on a worker of its own, which the wait for the preloads leaves running
        Assert.True(SpinWait.SpinUntil(() => card.HoldsPixelsDecodedAhead && icon.HoldsPixelsDecodedAhead, 10_000));
    }

    [Fact]
    public void APreloadAlsoLoadsTheTemplatesItsMembersNameAndTheirsButLeavesABrokenOneToItsFirstUse()
    {
        // Card names Row (a member), Row names Panel, which names Label; Card's nested Slot names Broken
        TestFiles.Write(_root, "Prefabs/Row.json", """{ "name": "Row", "components": [ { "type": "TplPanel", "row": "Prefabs/Panel" } ] }""");
        // No component has this type name, so loading this file fails.
        TestFiles.Write(_root, "Prefabs/Broken.json", """{ "name": "Broken", "components": [ { "type": "NoSuchThing" } ] }""");
        TestFiles.Write(_root, "Prefabs/Slot.json", """{ "name": "Slot", "components": [ { "type": "TplPanel", "row": "Prefabs/Broken" } ] }""");
        TestFiles.Write(_root, "Prefabs/Card.json", """
            { "name": "Card", "components": [ { "type": "TplPanel", "row": "Prefabs/Row" } ],
              "children": [ { "template": "Prefabs/Slot" } ] }
            """);
        TemplateLibrary.Preload(["Prefabs/Card"]);
        TemplateLibrary.WaitForPreloads();
        // what a preload loaded is cached: files broken afterwards are not read again
        string[] named = ["Prefabs/Row", "Prefabs/Panel", "Prefabs/Label"];
        // The text breaks off after "name", so reading any of these files again would throw in the
        // loads below.
        foreach (var path in named) TestFiles.Write(_root, path + ".json", "{ \"name\": ");
        var row = TemplateLibrary.LoadOrThrow("Prefabs/Row");
        Assert.All(named, path => TemplateLibrary.LoadOrThrow(path));
        // The preload met Broken through Slot but must not report it; the error belongs to the
        // first real use.
        Assert.False(Log.Contains("Prefabs/Broken", LogLevel.Error));
        var card = TemplateLibrary.LoadOrThrow("Prefabs/Card").Instantiate();
        Assert.Same(row, card.GetComponent<TplPanel>()!.Row);
        // The failed template leaves the member null, and the rest of the card is still built.
        Assert.Null(card.Transform.Find("Slot")!.SceneObject.GetComponent<TplPanel>()!.Row);
        Assert.True(Log.Contains("Prefabs/Broken", LogLevel.Error));
    }

    /// <summary>
    /// Each row holds the JSON of a file and a part of the message it must cause. The test saves it
    /// as Prefabs/Broken.json, so the row that nests "Prefabs/Broken" contains itself. The 1e30 for
    /// "secret" is far above the int limit of 2147483647, and "../x" is refused as a path before
    /// any file matters.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "object 'A', components[0], type 'NoSuchThing': no component type" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"TplLabel\", \"txet\": \"x\" } ] }", "object 'A', component TplLabel, member 'txet'" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"TplPanel\", \"speed\": \"fast\" } ] }", "component TplPanel, member 'speed': expected a number" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"TplPanel\", \"mode\": \"warp\" } ] }", "member 'mode': 'warp' is not one of" },
        { "{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"colour\": 1 } ] }", "object 'A/B': unknown member 'colour'" },
        { "{ \"name\": \"A\", \"children\": [ { \"template\": \"Prefabs/Nope\" } ] }", "no template at 'Prefabs/Nope'" },
        { "{ \"name\": \"A\", \"children\": [ { \"template\": \"Prefabs/Broken\" } ] }", "contains itself" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"TplPanel\", \"row\": \"../x\" } ] }", "member 'row': invalid template path" },
        { "{ \"name\": \"A\", ", "Prefabs/Broken.json: not valid JSON" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"TplPanel\", \"secret\": 1e30 } ] }", "member 'secret': 1E+30 does not fit" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"TplPanel\", \"info\": { \"price\": 1e300 } } ] }", "member 'info'.price: 1E+300 does not fit" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void BrokenTemplateFailsNamingFileAndMember(string json, string message)
    {
        TestFiles.Write(_root, "Prefabs/Broken.json", json);
        var e = Assert.Throws<TemplateException>(() => TemplateLibrary.LoadOrThrow("Prefabs/Broken"));
        Assert.Contains("Prefabs/Broken.json", e.Message);
        Assert.Contains(message, e.Message);
        // The failed attempt above must not leave anything in the cache that this second load
        // could return.
        Assert.Null(TemplateLibrary.Load("Prefabs/Broken"));
        Assert.True(Log.Contains(message, LogLevel.Error));
    }

    /// <summary>
    /// The rows cover a path with no object, an object without the wanted component, and the same
    /// two mistakes in an override. They have to be found on loading, without an instance being
    /// built.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "D", "components": [ { "type": "TplPanel", "title": { "ref": "Missing/Title" } } ] }""",
        "object 'D', component TplPanel, member 'title': no object at path 'Missing/Title'")]
    [InlineData("""{ "name": "D", "components": [ { "type": "TplPanel", "title": { "ref": "" } } ] }""",
        "member 'title': the object at '' has no TplLabel")]
    [InlineData("""{ "name": "D", "children": [ { "template": "Prefabs/Label", "overrides": [ { "path": "Nope", "active": false } ] } ] }""",
        "overrides[0]: no object at path 'Nope' in template 'Prefabs/Label'")]
    [InlineData("""{ "name": "D", "children": [ { "template": "Prefabs/Label", "overrides": [ { "path": "", "type": "TplPanel", "values": { "speed": 1 } } ] } ] }""",
        "overrides[0]: the object at '' has no TplPanel")]
    public void DanglingReferencesFailWhenTheFileLoads(string json, string message)
    {
        TestFiles.Write(_root, "Prefabs/Dangling.json", json);
        var e = Assert.Throws<TemplateException>(() => TemplateLibrary.LoadOrThrow("Prefabs/Dangling"));
        Assert.Contains("Prefabs/Dangling.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AFailedBuildLeavesNothingBehind()
    {
        TestFiles.Write(_root, "Prefabs/Bad.json", """
            { "name": "B", "children": [ { "name": "C", "components": [ { "type": "TplPanel", "checkedValue": -1 } ] } ] }
            """);
        // Loading succeeds because -1 is a valid number; the setter of CheckedValue refuses it
        // later, when Instantiate assigns it.
        var template = TemplateLibrary.Load("Prefabs/Bad")!;
        var e = Assert.Throws<TemplateException>(() => template.Instantiate());
        Assert.Contains("Prefabs/Bad.json: object 'B/C', component TplPanel, member 'checkedValue': must not be negative", e.Message);
        // Inactive objects are searched as well, so a half-built tree that was merely switched off
        // would be found.
        Assert.Null(SceneObject.Find("B", includeInactive: true));
        Assert.Empty(TplPanel.Seen);
        Assert.Null(TemplateLibrary.Instantiate("Prefabs/Bad"));
        Assert.True(Log.Contains("must not be negative", LogLevel.Error));
    }

    [Fact]
    public void AComponentThatCannotBeMadeLeavesNoHalfBuiltTree()
    {
        // The failure comes while the tree is still being put together (the first child is already built).
        TestFiles.Write(_root, "Prefabs/Half.json", """
            { "name": "H", "children": [
                { "name": "A", "components": [ { "type": "TplPanel" } ] },
                { "name": "B", "components": [ { "type": "TplBroken" } ] } ] }
            """);
        // A parent is given so that the test can also see whether a partly built tree stayed
        // attached to it.
        var parent = new SceneObject("Parent");
        var e = Assert.Throws<TemplateException>(() => TemplateLibrary.Load("Prefabs/Half")!.Instantiate(parent.Transform));
        Assert.Contains("Prefabs/Half.json: object 'H/B', component TplBroken", e.Message);
        Assert.Contains("broken on purpose", e.Message);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(TemplateLibrary.Instantiate("Prefabs/Half"));
        Assert.Null(SceneObject.Find("H", includeInactive: true));
        // The parent made by this test is the one root left, after a failed build under it and a
        // second one without a parent.
        Assert.Equal([parent], SceneManager.ActiveScene.RootObjects);
        Assert.Empty(TplPanel.Seen); // nothing of the broken tree woke
    }

    [Fact]
    public void SceneTableBuildsScenesFromTheirTemplates()
    {
        TestFiles.Write(_root, "Scenes/scenes.json", """
            { "scenes": [ { "name": "menu", "index": 0, "template": "Scenes/menu" }, { "name": "game", "index": 1, "template": "Scenes/game" } ] }
            """);
        TestFiles.Write(_root, "Scenes/menu.json", """{ "roots": [] }""");
        // A scene may have several roots, so a reference starts with the name of a root:
        // "World/Hero" leads from Ui into the other tree. In a template with a single root that
        // name is left out.
        TestFiles.Write(_root, "Scenes/game.json", """
            { "roots": [ { "name": "World", "children": [ { "name": "Hero" } ] },
                         { "name": "Ui", "components": [ { "type": "TplPanel", "target": { "ref": "World/Hero" } } ] } ] }
            """);
        Assert.True(SceneTable.Install());
        // LoadNow has switched scenes when it returns, whereas the LoadScene call below is
        // followed by a frame before its result is checked.
        SceneManager.LoadNow(SceneManager.EntryByIndex(0)!);
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
        Assert.True(SceneManager.LoadScene("game"));
        Engine.Step();
        Assert.Equal(["World", "Ui"], SceneManager.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.Same(SceneObject.Find("Hero"), SceneObject.FindComponent<TplPanel>()!.Target);
    }

    /// <summary>
    /// The rows are a name used twice, a negative index and a table without its "scenes" member.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": [ { "name": "menu", "index": 0 }, { "name": "menu", "index": 1 } ] }""", "used twice")]
    [InlineData("""{ "scenes": [ { "name": "menu", "index": -1 } ] }""", "member 'index'")]
    [InlineData("""{ "scene": [] }""", "expected \"scenes\"")]
    public void BrokenSceneTableIsRefused(string json, string message)
    {
        TestFiles.Write(_root, "Scenes/scenes.json", json);
        // A bad table makes Install return false and log the reason; it does not throw.
        Assert.False(SceneTable.Install());
        Assert.True(Log.Contains(message, LogLevel.Error));
    }
}
