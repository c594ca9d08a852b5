/*
 * Builds one scene in the engine, in a temporary data folder, and times single calls of
 * Engine.Tick on it. Setup must finish first: it prepares the engine, has BuildScreen create the
 * widgets, then runs frames until layout has settled and checks the result. BuildScreen also fills
 * the label and badge lists, which Relayout and Tweens use to change the screen before their tick.
 * Cleanup resets the engine and deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Storage;
using Platform.UI;
using Res = Platform.Resources.Resources;

namespace Bench;

/// <summary>
/// One headless frame (update, tweens, layout, draw list) of a screen of 300 widgets: a scrolling list of 100 rows,
/// each a button with a background image, an icon and a label. "Idle" changes nothing, so layout must do no work;
/// "Tweens" fades 20 badges (alpha only, so layout still does no work); "Relayout" changes one label per frame.
/// Run: dotnet run -c Release --project bench -- --filter *FrameCost* --inProcess (in the benchmark's own process:
/// its out-of-process build of a generated project cannot take the Release build's platform-specific app)
/// </summary>
[MemoryDiagnoser]
public class FrameCostBenchmark
{
    private const float Frame = 1f / 60f;
    private readonly List<Text> _labels = new();
    private readonly List<SceneObject> _badges = new();
    private string _dataDir = "";
    private int _counter;

    /// <summary>
    /// Stays at -1 until Idle has run on this instance, so the line Cleanup prints tells "not
    /// measured" from a true 0.
    /// </summary>
    public int LastIdleLayoutRects { get; private set; } = -1;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "vantro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Log.ToConsole = false;
        Log.ToFile = false;
        DataPaths.OverrideRoot(_dataDir);
        Engine.ResetForTests();
        Res.SetRoot(ResourceRoot());
        SceneManager.SetTable([new SceneEntry("bench", 0, null)]);
        // Entries is read from the table set just before, so the two calls must keep this order.
        SceneManager.LoadNow(SceneManager.Entries[0]);
        UISystem.EnsureInstalled();
        Display.SetSize(450, 800);
        BuildScreen();
        // The first frames take the initial layout of the new widgets; the separate tick after
        // them is the one whose layout count is checked.
        Engine.Step(5, Frame);
        Engine.Tick(Frame);
        if (LayoutSystem.LastPassRects != 0)
            throw new InvalidOperationException($"an idle frame laid out {LayoutSystem.LastPassRects} rectangles");
        // A screen without text would still tick but leave out the text cost, so the run stops
        // instead of reporting figures that are too low.
        var texts = 0;
        foreach (var c in UISystem.LastFrame.Items)
            if (c.Kind == DrawKind.Text) texts++;
        if (texts == 0) throw new InvalidOperationException("the screen drew no text (fonts missing?)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// layout rectangles on the last idle frame: {LastIdleLayoutRects}");
        Engine.ResetForTests();
        DataPaths.OverrideRoot(null);
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a finished run.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void Idle()
    {
        Engine.Tick(Frame);
        LastIdleLayoutRects = LayoutSystem.LastPassRects;
    }

    [Benchmark]
    public void Tweens()
    {
        // The fades start on the first call and are left running: 3600 s at 1/60 s a frame is
        // 216,000 frames, so nearly every call measures running tweens, not their start.
        if (Tweener.ActiveCount == 0)
            foreach (var badge in _badges) Tweener.Alpha(badge, 0.2f, 3600f);
        Engine.Tick(Frame);
    }

    [Benchmark]
    public void Relayout()
    {
        // Index and text use the same counter value: call 0 writes "Row 0" to label 0, call 100
        // writes "Row 100" to it. A label thus gets a different text at each visit, which a
        // repeated value would not ensure.
        _labels[_counter % _labels.Count].Value = "Row " + (_counter++ % 1000);
        Engine.Tick(Frame);
    }

    private void BuildScreen()
    {
        var canvas = Rect("Canvas", null);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Same 9:16 shape as the 450 x 800 display, so width and height give the same scale, about
        // 0.417.
        scaler.ReferenceResolution = new Vector2(1080, 1920);

        var viewport = Rect("Viewport", canvas);
        viewport.RectTransform!.StretchToParent();
        viewport.AddComponent<RectMask>();
        var content = Rect("Content", viewport);
        var crt = content.RectTransform!;
        // Anchored and pivoted at the top edge, so the content grows downwards as its height is
        // fitted.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8;
        // Rows keep their own height of 140; with 99 gaps of 8, a hundred of them come to 14,792
        // units, far more than the viewport shows.
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Viewport = viewport.RectTransform;
        scroll.Horizontal = false;

        for (var i = 0; i < 100; i++)
        {
            var row = Rect("Row" + i, content);
            row.RectTransform!.SizeDelta = new Vector2(0, 140);
            row.AddComponent<Image>().Color = Color.FromBytes(240, 240, 250);
            row.AddComponent<Button>();

            var icon = Rect("Icon", row);
            var irt = icon.RectTransform!;
            irt.AnchorMin = irt.AnchorMax = new Vector2(0, 0.5f);
            irt.SizeDelta = new Vector2(100, 100);
            irt.AnchoredPosition = new Vector2(70, 0);
            icon.AddComponent<Image>().Color = Color.FromBytes(80, 120, 200);
            // Rows 0, 5, up to 95 give the 20 badges.
            if (i % 5 == 0) _badges.Add(icon);

            var label = Rect("Text", row);
            var lrt = label.RectTransform!;
            lrt.AnchorMin = new Vector2(0, 0);
            lrt.AnchorMax = new Vector2(1, 1);
            // The icon spans 20 to 120 from the row's left edge, so the label starts clear of it.
            lrt.OffsetMin = new Vector2(140, 10);
            lrt.OffsetMax = new Vector2(-20, -10);
            var text = label.AddComponent<Text>();
            text.Value = $"Row {i}: <#C04040>topic</color> 第{i}课";
            text.FontSize = 40;
            _labels.Add(text);
        }
    }

    private static SceneObject Rect(string name, SceneObject? parent)
    {
        var o = new SceneObject(name, rect: true);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private static string ResourceRoot()
    {
        // The variable wins and its folder is not checked here; otherwise the search climbs from
        // the program's folder to the drive's root.
        var env = Environment.GetEnvironmentVariable("VANTRO_RESOURCES");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "src", "Vantro", "resources");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("src/Vantro/resources not found above the benchmark; set VANTRO_RESOURCES");
    }
}
