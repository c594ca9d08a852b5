/*
 * Sets a fixed stage for UI tests: the constructor points the font loader at the source tree,
 * installs the UI system, sets the screen size and builds the root canvas. Derived tests hang
 * objects under that canvas with Rect and Stretch, then measure them with WorldRect and compare
 * with AssertRect. The font folder is searched for at run time, so the tests must run from a
 * folder somewhere below the source tree.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A clean runtime with a 1080x1920 screen and one canvas at scale 1, fonts from the app's resources.</summary>
public abstract class UiTest : RuntimeTest
{
    protected readonly SceneObject CanvasObject;
    protected readonly Canvas Canvas;

    protected UiTest()
    {
        Fonts.Folder = FontsFolder;
        UISystem.EnsureInstalled();
        Display.SetSize(1080, 1920);
        CanvasObject = new SceneObject("Canvas", rect: true);
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
    }

    public static string FontsFolder
    {
        get
        {
            // Climbs from the test binaries' folder, so the depth of the build output does not
            // matter. The Parent of a drive's root is null, which ends the loop and leads to the
            // throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "src", "Vantro", "resources", "Fonts");
                if (Directory.Exists(p)) return p;
            }
            throw new DirectoryNotFoundException("resources/Fonts not found above the test folder");
        }
    }

    /// <summary>
    /// A null argument leaves that property at the value a new rect transform has, so a caller
    /// passes only what its test depends on.
    /// </summary>
    protected static SceneObject Rect(string name, SceneObject parent, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? size = null, Vector2? pos = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, rect: true);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.RectTransform!;
        if (anchorMin != null) rt.AnchorMin = anchorMin.Value;
        if (anchorMax != null) rt.AnchorMax = anchorMax.Value;
        if (pivot != null) rt.Pivot = pivot.Value;
        if (size != null) rt.SizeDelta = size.Value;
        if (pos != null) rt.AnchoredPosition = pos.Value;
        return o;
    }

    protected static SceneObject Stretch(string name, SceneObject parent)
    {
        var o = Rect(name, parent);
        o.RectTransform!.StretchToParent();
        return o;
    }

    protected static RectF WorldRect(SceneObject o)
    {
        // Layout runs first, because sizes set by layout components would otherwise still be those
        // of the last pass.
        LayoutSystem.Run();
        return o.RectTransform!.WorldRect;
    }

    protected static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                    MathF.Abs(expected.Width - actual.Width) <= tolerance &&
                    MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
