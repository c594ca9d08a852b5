namespace Platform.Physics2D;

/// <summary>How a body moves.</summary>
public enum BodyType
{
    /// <summary>Moved by gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its own velocity; contacts do not push it, and it pushes dynamic bodies.</summary>
    Kinematic,
}
