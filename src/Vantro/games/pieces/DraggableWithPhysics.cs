using System.Numerics;
using Platform.Input;
using Platform.Physics2D;
using Platform.World;
using Vantro.Service;

/// <summary>
/// A board piece that falls with the 2D physics and is dragged back onto the board. A piece can be picked up only
/// while it lies still (placed on a cell, or at rest in the pile); it is dragged twice its size within
/// <see cref="draggingBounds"/>. Released over a cell it stays there, on the layer that falling pieces pass
/// through; released anywhere else (a cell a placed piece covers included) it falls again.
/// </summary>
public class DraggableWithPhysics : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float LINEAR_DRAG = 5;
    public const float ANGULAR_DRAG = 5;
    public const float GRAVITY_SCALE = 4;

    public Action? OnStartDragItem;
    public Action? OnEndDragItem;
    public int DraggableZ = -5;
    public float distanceToCamera;
    public Vector3 initialPosition;
    public BoxCollider2D? boxCollider;
    public CircleCollider2D? circleCollider;
    public Rigidbody2D? rigidbody2d;
    public Bounds2D draggingBounds;
    public int defaultLayer;
    public int nonCollistionLayerNumber;
    public Transform? defaultParent;
    public Transform? draggableParent;
    public PhysicsDropArea? droppingParent;
    public bool objectStable;

    private Audio? _audio;

    /// <summary>Where the body was last seen asleep in the pile, or null while it has not lain still since it fell.</summary>
    private Vector3? restingAt;

    /// <summary>True from an accepted begin of a drag to its end.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>
    /// The piece is set up as it is added (the decorator may switch it off before its first frame): it holds still
    /// on its cell, kinematic and without an active collider, until its round lets it fall. A template without its
    /// own circle collider or body gets them here.
    /// </summary>
    protected override void Awake()
    {
        _audio = Audio.Instance;
        boxCollider = GetComponent<BoxCollider2D>() ?? SceneObject.AddComponent<BoxCollider2D>();
        circleCollider = GetComponent<CircleCollider2D>();
        if (circleCollider == null)
        {
            circleCollider = SceneObject.AddComponent<CircleCollider2D>();
            circleCollider.Radius = MathF.Min(boxCollider.Size.X, boxCollider.Size.Y) / 2;
        }
        rigidbody2d = GetComponent<Rigidbody2D>() ?? SceneObject.AddComponent<Rigidbody2D>();
        rigidbody2d.IsKinematic = true;
        rigidbody2d.LinearDrag = LINEAR_DRAG;
        rigidbody2d.AngularDrag = ANGULAR_DRAG;
        rigidbody2d.GravityScale = GRAVITY_SCALE;
        boxCollider.Enabled = false;
        circleCollider.Enabled = false;
        defaultParent = Transform.Parent;
        defaultLayer = SceneObject.Layer;
        nonCollistionLayerNumber = GameLayers.NonCollision();
        droppingParent = null;
        initialPosition = Transform.Position;
    }

    /// <summary>
    /// Still means placed (the body is moved by nobody but the learner) or at rest in the pile: asleep (the physics
    /// puts a body to sleep once it has stayed within a small distance for half a second), or woken by a change
    /// elsewhere (another piece's colliders switching) but still within that distance of where it slept.
    /// </summary>
    public bool CheckObjectStable()
    {
        objectStable = rigidbody2d != null && (rigidbody2d.IsKinematic || rigidbody2d.IsSleeping ||
                                               (restingAt is { } p && Vector3.Distance(p, Transform.Position) <= PhysicsWorld.RestDistance));
        return objectStable;
    }

    protected override void Update()
    {
        if (rigidbody2d is { IsSleeping: true }) restingAt = Transform.Position;
    }

    /// <summary>Lets the piece fall and tumble (dynamic, round), or holds it (kinematic, its box for the pointer).</summary>
    public void SetPhysics(bool on)
    {
        restingAt = null;
        if (rigidbody2d != null) rigidbody2d.IsKinematic = !on;
        if (circleCollider != null) circleCollider.Enabled = on;
        if (boxCollider != null) boxCollider.Enabled = !on;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!CheckObjectStable()) return;
        IsDragging = true;
        _audio?.PlaySfx("item_click");
        SceneObject.Layer = defaultLayer;
        SetPhysics(false);
        Transform.LocalRotation = 0;
        droppingParent = null;
        var camera = Camera.Main;
        distanceToCamera = camera == null ? 0 : Math.Abs(initialPosition.Z - camera.Transform.Position.Z);
        if (boxCollider != null) boxCollider.Enabled = false;
        Transform.SetParent(draggableParent, keepWorld: true);
        Transform.LocalScale = new Vector3(2, 2, 2);
        OnStartDragItem?.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        var camera = Camera.Main;
        if (!IsDragging || camera == null) return;
        var p = camera.ScreenToWorldPoint(new Vector3(e.Position, distanceToCamera));
        Transform.Position = new Vector3(Math.Clamp(p.X, draggingBounds.Min.X, draggingBounds.Max.X),
            Math.Clamp(p.Y, draggingBounds.Min.Y, draggingBounds.Max.Y), DraggableZ);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (droppingParent != null)
        {
            Transform.SetParent(defaultParent, keepWorld: true);
            if (boxCollider != null) boxCollider.Enabled = true;
            SceneObject.Layer = nonCollistionLayerNumber;
            var cell = droppingParent.Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(cell.X, cell.Y, -2);
        }
        else
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { Z = -2 };
            SetPhysics(true);
        }
        Transform.LocalScale = Vector3.One;
        OnEndDragItem?.Invoke();
    }
}
