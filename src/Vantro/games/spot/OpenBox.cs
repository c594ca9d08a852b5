using Platform.Physics2D;
using Platform.World;

/// <summary>
/// The gate of the sequence surface: the first item to hit it while it is closed opens it <see cref="OpenDelay"/>
/// seconds later (it turns its edge into a trigger, so the items pass), and it closes again
/// <see cref="CloseDelay"/> seconds after that.
/// </summary>
public class OpenBox : Behaviour, ICollisionEnter2DHandler
{
    public float OpenDelay = 0.5f;
    public float CloseDelay = 0.5f;
    public bool CollisionHandled;

    private EdgeCollider2D? edge;

    protected override void Start() => edge = GetComponent<EdgeCollider2D>();

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (CollisionHandled) return;
        CollisionHandled = true;
        Invoke(nameof(Release), OpenDelay);
    }

    public void Release()
    {
        if (edge != null) edge.IsTrigger = true;
        Invoke(nameof(Close), CloseDelay);
    }

    public void Close()
    {
        CollisionHandled = false;
        if (edge != null) edge.IsTrigger = false;
    }
}
