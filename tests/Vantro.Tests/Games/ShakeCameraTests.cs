/*
 * Runs ShakeCamera frame by frame and measures how far the camera strays from Home. The
 * constructor places the camera before creating the shake and counts finish callbacks in
 * _finished. The tests then start a shake, step the engine and check three endings: run to the
 * end, restarted halfway, and cut off by deactivation.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.World;

namespace Vantro.Tests.Games;

/// <summary>The screen shake on a camera that stands away from the origin, stepped in frames of 1/60 s.</summary>
[Collection("app")]
public sealed class ShakeCameraTests : AppTest
{
    private static readonly Vector3 Home = new(2, -1.5f, -10);
    private readonly Transform _camera;
    private readonly ShakeCamera _shake;
    private int _finished;

    public ShakeCameraTests()
    {
        Rng.Seed(3);
        var cam = new SceneObject("Camera");
        cam.Transform.Position = Home;
        cam.AddComponent<Camera>();
        _camera = cam.Transform;
        // The shake sits on an object of its own, so it can be switched off while the camera's
        // object stays active.
        _shake = new SceneObject("Game").AddComponent<ShakeCamera>();
        _shake.OnAnimationFinished = () => _finished++;
    }

    /// <summary>The camera's offsets from home over the given frames.</summary>
    private List<Vector3> Frames(int n)
    {
        var offsets = new List<Vector3>();
        for (var i = 0; i < n; i++)
        {
            Engine.Step();
            offsets.Add(_camera.Position - Home);
        }
        return offsets;
    }

    [Fact]
    public void The_shake_moves_around_the_cameras_own_place_fades_in_its_last_quarter_and_puts_it_back_exactly()
    {
        _shake.StartShaking();
        // A shake lasts 3 s, or 180 frames, and 5 spare frames let it finish. Its last quarter
        // starts at 2.25 s, frame 135, so the first 130 frames are at full strength.
        var offsets = Frames(3 * 60 + 5);
        var full = offsets.Take(130).ToList();
        Assert.All(full, o => Assert.True(MathF.Abs(o.X) <= 0.5f && MathF.Abs(o.Y) <= 0.5f && o.Z == 0, $"{o}"));
        Assert.True(full.Max(o => MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y))) > 0.4f);
        // the last 0.2 s: the damper is below 0.27
        Assert.All(offsets.Skip(168).Take(11), o => Assert.True(MathF.Abs(o.X) <= 0.14f && MathF.Abs(o.Y) <= 0.14f, $"{o}"));
        Assert.Equal(Home, _camera.Position);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void A_shake_started_during_a_shake_runs_its_full_time_and_still_ends_where_the_camera_stood()
    {
        _shake.StartShaking();
        Engine.Step(60);
        // The restart has to come while the camera is displaced: a shake that took this spot for
        // home would end in the wrong place.
        Assert.NotEqual(Home, _camera.Position);
        _shake.StartShaking();
        // This is 230 frames after the first start, past that shake's 180, so a shake still
        // running proves the time was counted anew.
        Engine.Step(3 * 60 - 10);
        Assert.True(_shake.IsShaking);
        Assert.Equal(0, _finished);
        Engine.Step(15);
        Assert.False(_shake.IsShaking);
        Assert.Equal(Home, _camera.Position);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void A_shake_cut_short_by_its_object_going_away_leaves_the_camera_at_home()
    {
        _shake.StartShaking();
        Engine.Step(30);
        _shake.SceneObject.SetActive(false);
        // Read without another step, so the deactivation itself must have put the camera back.
        Assert.Equal(Home, _camera.Position);
        Engine.Step(3 * 60);
        Assert.Equal(Home, _camera.Position);
        Assert.Equal(0, _finished);
    }
}
