using System.Collections;
using System.Numerics;
using Platform.World;

/// <summary>
/// Shakes the main camera for <see cref="duration"/> seconds: every frame a fresh random offset of up to
/// <see cref="magnitude"/> around where the camera stood, full for the first three quarters, then fading to nothing;
/// at the end the camera stands exactly where it stood before. A shake started during a shake starts the time
/// again around the same place. The shake runs as a task of this component, one step a frame.
/// </summary>
public class ShakeCamera : Behaviour
{
    public float duration = 3f;
    public float magnitude = 0.5f;

    /// <summary>Raised when a shake has ended and the camera is back.</summary>
    public Action? OnAnimationFinished;

    private TaskHandle? task;
    private Transform? shaken;
    private Vector3 home;

    public bool IsShaking => shaken != null;

    public void StartShaking()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (shaken != camera.Transform)
        {
            PutBack();
            shaken = camera.Transform;
            home = shaken.Position;
        }
        StopTask(task);
        task = StartTask(Shake());
    }

    /// <summary>The offset a shake takes <paramref name="elapsed"/> seconds in, from two random values of 0 to 1.</summary>
    private Vector2 Offset(float elapsed, float r1, float r2)
    {
        var p = duration > 0 ? elapsed / duration : 1;
        var damper = 1 - Math.Clamp(4 * p - 3, 0, 1);
        return new Vector2((2 * r1 - 1) * magnitude * damper, (2 * r2 - 1) * magnitude * damper);
    }

    private IEnumerator Shake()
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            var offset = Offset(elapsed, Rng.Value, Rng.Value);
            if (shaken != null) shaken.Position = home + new Vector3(offset, 0);
            yield return null;
        }
        PutBack();
        OnAnimationFinished?.Invoke();
    }

    private void PutBack()
    {
        if (shaken != null && !shaken.IsDestroyed) shaken.Position = home;
        shaken = null;
    }

    /// <summary>A shake cut short (the object goes away) still leaves the camera where it was.</summary>
    protected override void OnDisable()
    {
        StopTask(task);
        PutBack();
    }
}
