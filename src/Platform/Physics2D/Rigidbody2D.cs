using System.Numerics;
using Platform.Runtime;

namespace Platform.Physics2D;

/// <summary>
/// Moves its object (and the colliders on it and below) in the 2D physics, one fixed step at a time. A dynamic body
/// falls and is pushed by contacts; it goes to sleep when it has hardly moved for half a second and wakes when
/// something touches it, when its type or velocity is set, or when a collider appears, vanishes or turns trigger.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private static readonly List<Rigidbody2D> Live = new();
    private BodyType _bodyType = BodyType.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;

    static Rigidbody2D() => Engine.Resetting += Live.Clear;

    public float Mass = 1;

    /// <summary>Slows the motion: per second the velocity shrinks by the factor 1 / (1 + drag).</summary>
    public float LinearDrag;

    /// <summary>Slows the turning as <see cref="LinearDrag"/> slows the motion.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale = 1;

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (value == BodyType.Kinematic)
            {
                _velocity = Vector2.Zero;
                _angularVelocity = 0;
            }
            WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>True while the body rests: it has stayed on the spot for half a second (see <see cref="PhysicsWorld"/>).</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Fixed steps in a row that the body has stayed near <see cref="RestAnchor"/> (0: not counting).</summary>
    internal int SlowSteps;

    internal Vector3 RestAnchor;

    internal float RestRotation;

    internal static IReadOnlyList<Rigidbody2D> All => Live;

    internal float InverseMass => _bodyType == BodyType.Dynamic && Mass > 0 ? 1 / Mass : 0;

    internal float InverseInertia { get; private set; }

    internal Vector2 RawVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Radians per second, for the solver.</summary>
    internal float RawSpin
    {
        get => _angularVelocity * MathF.PI / 180;
        set => _angularVelocity = value * 180 / MathF.PI;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        SlowSteps = 0;
    }

    internal void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector2.Zero;
        _angularVelocity = 0;
    }

    /// <summary>The moment of inertia follows the first collider on the body's own object (a disc or a plate).</summary>
    internal void UpdateInertia()
    {
        if (InverseMass == 0)
        {
            InverseInertia = 0;
            return;
        }
        float inertia;
        if (GetComponent<CircleCollider2D>() is { Enabled: true } circle)
            inertia = 0.5f * Mass * circle.WorldRadius * circle.WorldRadius;
        else if (GetComponent<BoxCollider2D>() is { } box)
        {
            var s = box.Bounds.Size;
            inertia = Mass * (s.X * s.X + s.Y * s.Y) / 12;
        }
        else inertia = 0.125f * Mass;
        InverseInertia = inertia > 0 ? 1 / inertia : 0;
    }

    protected internal override void OnEnable()
    {
        PhysicsWorld.EnsureInstalled();
        if (!Live.Contains(this)) Live.Add(this);
        WakeUp();
    }

    protected internal override void OnDisable() => Live.Remove(this);
}
