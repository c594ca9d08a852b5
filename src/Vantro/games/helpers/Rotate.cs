using System.Numerics;

/// <summary>
/// Spins its object steadily about the vertical axis, 100 degrees a second. <see cref="angle"/> holds the Euler
/// angles (x, y, z) in degrees; the world is drawn flat and seen straight on, so a turn of y shows as the object's
/// width following cos y (edge-on at 90 degrees, mirrored past it), and z stays the turn in the screen's plane.
/// </summary>
public class Rotate : Behaviour
{
    public const float DEGREES_PER_SECOND = 100f;

    public Vector3 angle;

    private Vector3 restScale = Vector3.One;

    protected override void Start()
    {
        angle = new Vector3(0, 0, Transform.LocalRotation);
        restScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        angle.Y = (angle.Y + DEGREES_PER_SECOND * Time.DeltaTime) % 360f;
        Transform.LocalRotation = angle.Z;
        Transform.LocalScale = restScale with { X = restScale.X * MathF.Cos(angle.Y * MathF.PI / 180f) };
    }
}
