using System.Numerics;
using Platform.Input;
using Platform.World;
using Vantro.Service;
using Platform.Physics2D;

/// <summary>
/// A board cell that takes a dragged piece: a one-unit box on the cell, switched on only while a piece is dragged,
/// so that the release over the cell finds it.
/// </summary>
public class PhysicsDropArea : Behaviour, IDropHandler
{
    public int x;
    public int y;
    public BoxCollider2D? boxCollider;

    private Audio? _audio;

    protected override void Awake()
    {
        _audio = Audio.Instance;
        boxCollider = SceneObject.AddComponent<BoxCollider2D>();
        boxCollider.Size = Vector2.One;
        boxCollider.Enabled = false;
    }

    public void Enable(bool on)
    {
        if (boxCollider != null) boxCollider.Enabled = on;
    }

    public void OnDrop(PointerEventData e)
    {
        var piece = e.PointerDrag?.GetComponent<DraggableWithPhysics>();
        if (piece == null || !piece.IsDragging) return;
        piece.droppingParent = this;
        _audio?.PlaySfx("item_place");
    }
}
