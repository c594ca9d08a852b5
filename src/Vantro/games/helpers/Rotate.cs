using Platform.Runtime;

/// <summary>Turns its object steadily, 100 degrees a second.</summary>
public class Rotate : Behaviour
{
    public const float DEGREES_PER_SECOND = 100f;

    private float angle;

    protected override void Start() => angle = Transform.LocalRotation;

    protected override void Update()
    {
        angle += DEGREES_PER_SECOND * Time.DeltaTime;
        Transform.LocalRotation = angle;
    }
}
