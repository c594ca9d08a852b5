namespace Vantro.Controller;

/// <summary>Turns its object steadily (wait indicators).</summary>
public class Spin : Behaviour
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -220f;

    protected override void Update() => Transform.LocalRotation += speed * Time.UnscaledDeltaTime;
}
