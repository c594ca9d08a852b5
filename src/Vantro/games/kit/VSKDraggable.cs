using System.Numerics;
using Platform.Input;
using Platform.World;
using Vantro.Controller;
using Vantro.Service;
using Platform.Physics2D;

/// <summary>
/// An item dragged from its place into a slot row: at its start place, being dragged (twice its size, its collider
/// off so the row under the pointer takes the drop), or in a slot. Only the item placed last in a row can be taken
/// out again; dropped anywhere else it goes back to its start place.
/// </summary>
public class VSKDraggable : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int DraggableZ = -5;
    public float distanceToCamera;
    public VSKDropArea? droppingParent;
    public Transform? inventoryParent;
    public Vector3 initialPosition;
    public BoxCollider2D? boxCollider;
    public int elementNumber;
    public bool canDrag = true;

    private Audio? _audio;

    protected override void Awake() => _audio = Audio.Instance;

    protected override void Start()
    {
        droppingParent = null;
        inventoryParent = Transform.Parent;
        initialPosition = Transform.Position;
        boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider != null) boxCollider.Enabled = true;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _audio?.PlaySfx("item_click");
        if (droppingParent != null)
        {
            if (droppingParent.Elements() != elementNumber + 1)
            {
                canDrag = false;
                return;
            }
            canDrag = true;
            droppingParent.RemoveElement();
            droppingParent = null;
        }
        var camera = Camera.Main;
        distanceToCamera = camera == null ? 0 : Math.Abs(initialPosition.Z - camera.Transform.Position.Z);
        if (boxCollider != null) boxCollider.Enabled = false;
        Transform.LocalScale = new Vector3(2, 2, 2);
    }

    public void OnDrag(PointerEventData e)
    {
        var camera = Camera.Main;
        if (!canDrag || camera == null) return;
        var p = camera.ScreenToWorldPoint(new Vector3(e.Position, distanceToCamera));
        Transform.Position = p with { Z = DraggableZ };
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (droppingParent != null)
        {
            Transform.SetParent(droppingParent.Transform, keepWorld: false);
            Transform.LocalPosition = new Vector3(elementNumber * Transform.LocalScale.X, 0, -2);
        }
        else
        {
            Transform.SetParent(inventoryParent, keepWorld: false);
            Transform.LocalScale = Vector3.One;
            Transform.Position = initialPosition;
        }
        if (canDrag && boxCollider != null) boxCollider.Enabled = true;
    }

    /// <summary>A row took the item: it goes into the row's next slot at the row's scale.</summary>
    public void UpdateDropTarget(VSKDropArea target, float scale)
    {
        droppingParent = target;
        elementNumber = target.Elements();
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    public void Disable()
    {
        if (boxCollider != null) boxCollider.Enabled = false;
        canDrag = false;
    }
}
