using System.Numerics;

/// <summary>Starts at <see cref="from"/> and, half a second later, eases towards <see cref="to"/>.</summary>
public class ScaleDownAnimation : Behaviour
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.Zero;
    public float speed = 5;

    private bool scale;

    protected override void Start()
    {
        Transform.LocalScale = from;
        Invoke(nameof(Scale), 0.5f);
    }

    public void Scale() => scale = true;

    protected override void Update()
    {
        if (scale) Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, to, Math.Min(1, Time.DeltaTime * speed));
    }
}
