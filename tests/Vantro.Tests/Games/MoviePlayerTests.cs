/*
 * Plays a clip that does not exist through MoviePlayer and checks the single callback and the
 * return to portrait, from either starting rotation.
 */
using Platform.Device;
using Platform.Media;
using Platform.Runtime;
using Platform.UI;

namespace Vantro.Tests.Games;

[Collection("app")]
public sealed class MoviePlayerTests : AppTest
{
    [Theory]
    [InlineData(DeviceOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.Portrait)]
    public void A_video_calls_back_once_and_leaves_the_screen_in_portrait(DeviceOrientation rotation)
    {
        UISystem.EnsureInstalled();
        var root = new SceneObject("MoviePlayer");
        root.AddComponent<CanvasGroup>();
        // The child is attached before the player is added, which then holds it as its movieClip
        // and keeps it hidden.
        new SceneObject("Movie").Transform.SetParent(root.Transform);
        var player = root.AddComponent<MoviePlayer>();
        Assert.Same(player, MoviePlayer.Instance);
        Assert.False(player.movieClip!.ActiveSelf);

        var calls = 0;
        player.PlayVideo("no_such_video", 3, () => calls++, rotation);
        Assert.Equal(rotation == DeviceOrientation.LandscapeLeft, DeviceScreen.WantsLandscape);
        Assert.True(FullScreenVideo.IsPlaying);
        // An unknown clip runs for UnknownLength seconds; five extra frames let the end be
        // handled.
        Engine.Step((int)(FullScreenVideo.UnknownLength * 60) + 5);
        Assert.Equal(1, calls);
        Assert.Equal(DeviceOrientation.Portrait, DeviceScreen.Orientation);
        Assert.False(DeviceScreen.WantsLandscape);
    }
}
