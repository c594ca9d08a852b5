using Platform.Backend;
using Platform.Physics2D;
using Platform.Runtime;
using Platform.UI;

namespace Vantro.Tests.Shell;

/// <summary>A learner who leaves the home screen alone costs the collector nothing.</summary>
[Collection("app")]
public sealed class IdleFrameTests : MenuTest
{
    [Fact]
    public void An_idle_home_screen_allocates_nothing_per_frame_after_warm_up()
    {
        SignInWithContent();
        Go("home");
        Assert.Equal("home", ShownScreen);
        // a game was played before: its physics stays hooked into the fixed steps
        SceneObject.Destroy(new SceneObject("Ball").AddComponent<Rigidbody2D>().SceneObject);
        // warm-up: the screen's requests are answered, its tweens settle, first-use caches fill, the JIT reaches
        // its steady tier
        Pump(() => BackendClient.Instance!.PendingCount == 0);
        for (var i = 0; i < 600; i++) Engine.Tick(1f / 60);
        Pump(() => BackendClient.Instance!.PendingCount == 0);

        const int frames = 300;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) Engine.Tick(1f / 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // a spinner turns on the screen, yet nothing is laid out again
        Assert.Equal(0, LayoutSystem.LastPassRects);
        Assert.True(allocated == 0, $"{allocated} bytes over {frames} idle frames");
    }
}
