/*
 * Sprite loading of the app's base component is tested here on real files. Each test writes
 * numbered one-pixel sheets below the resource root, adds a Probe to a scene object and loads
 * through it. Probe counts its Initialize calls, which shows when the base class runs the set-up
 * by itself.
 */
using Platform.Resources;
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Shell;

[Collection("app")]
public class ComponentBaseTests : AppTest
{
    // a 1x1 PNG
    private static readonly byte[] Pixel = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    private sealed class Probe : VantroObject
    {
        public int setUps;

        public override void Initialize() => setUps++;
    }

    public ComponentBaseTests() => ResourceText.Root = ResourceDir;

    private void Sheets(int count)
    {
        var folder = Path.Combine(ResourceDir, "Images", "S");
        Directory.CreateDirectory(folder);
        for (var i = 0; i < count; i++) File.WriteAllBytes(Path.Combine(folder, "Sheet" + i + ".png"), Pixel);
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(150, 101, true)]
    public void The_sheet_walk_stops_at_the_first_missing_sheet_or_after_101(int present, int loaded, bool warned)
    {
        // With 150 files the walk takes Sheet0 to Sheet100, which makes 101, and warns once; with
        // none the list is empty but not null.
        Sheets(present);
        var probe = new SceneObject("P").AddComponent<Probe>();
        probe.InitializeSpritesList("Images/S/Sheet");
        Assert.Equal(loaded, probe.spritesList!.Count);
        Assert.Equal(warned ? 1 : 0, Log.Count("100+ sheets in a sprites list"));
    }

    [Fact]
    public void Get_sprite_searches_the_own_set_only_and_an_unset_object_runs_its_set_up_first()
    {
        Sheets(1);
        var probe = new SceneObject("P").AddComponent<Probe>();
        var woke = probe.setUps;
        probe.GetSprites("Images/S/Sheet0");
        // Sheet0 is loaded by now, yet a search without a list does not look in spritesList; the
        // list has to be passed.
        Assert.Null(probe.GetSprite("Sheet0"));
        Assert.True(probe.setUps > woke);
        Assert.NotNull(probe.GetSprite("Sheet0", probe.spritesList));
        var a = new Sprite(probe.spritesList![0].Texture, "twin");
        var b = new Sprite(probe.spritesList![0].Texture, "twin");
        // Of two sprites with the same name the first in the list wins.
        Assert.Same(a, probe.GetSprite("twin", [a, b]));
    }
}
