/*
 * Keeps the dropped items as a stack in currentSequence, whose count doubles as the index of the
 * next free slot. OnDrop gives the dragged item that index and the row's scale, adds it and checks
 * for a full row; the item moves itself into place in its own OnEndDrag. Initialize sets the size
 * and scale these steps rely on, so it runs before a round's drops.
 */
using System.Numerics;
using Platform.Input;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// A row of slots that takes dropped items in order and reports a full row (on every drop once it is full). The
/// slots are centred around x = 0; the frames are made once and shown per round.
/// </summary>
public class VSKDropArea : Behaviour, IDropHandler
{
    public SceneObject? FrameContainer;
    public Template? FramePrefab;
    public int MaxSizeX = 15;
    public SceneObject?[] frame = [];
    public SceneObject? image;
    public Action<List<VSKDraggable>>? OnRoundComplete;
    public List<VSKDraggable> currentSequence = new();
    public int SequenceSize;
    public float currentScale = 1;

    private Audio? _audio;

    protected override void Awake()
    {
        CreateFrame();
        _audio = Audio.Instance;
    }

    public void CreateFrame()
    {
        frame = FrameRow.Create(FramePrefab, FrameContainer, MaxSizeX, 0);
    }

    public void Initialize(int sequenceSize, float scale)
    {
        Cleanup();
        currentScale = scale;
        SequenceSize = sequenceSize;
        var p = Transform.Position;
        // This is the centre of slot 0, as items sit at slot number times scale to the right of
        // it. Five slots at scale 1 give 0.5 - 2.5 = -2, so the centres run from -2 to 2.
        Transform.Position = new Vector3(scale * 0.5f - sequenceSize * scale * 0.5f, p.Y, p.Z);
        if (image != null) image.Transform.Position = image.Transform.Position with { X = 0 };
        currentSequence = new List<VSKDraggable>();
        for (var i = 0; i < frame.Length; i++) frame[i]?.SetActive(i < sequenceSize);
        if (FrameContainer != null) FrameContainer.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    public void Cleanup()
    {
        foreach (var item in currentSequence)
            if (item.Exists()) SceneObject.Destroy(item.SceneObject);
        foreach (var f in frame) f?.SetActive(false);
    }

    public void OnDrop(PointerEventData e)
    {
        var dragged = e.PointerDrag?.GetComponent<VSKDraggable>();
        if (dragged == null || !dragged.canDrag) return;
        _audio?.PlaySfx("item_place");
        // Must come before the Add: it reads Elements() as the item's slot number, which would
        // otherwise be one too high.
        dragged.UpdateDropTarget(this, currentScale);
        currentSequence.Add(dragged);
        CheckFinishConditions();
    }

    public void CheckFinishConditions()
    {
        // The handler receives the live list, not a copy.
        if (currentSequence.Count >= SequenceSize) OnRoundComplete?.Invoke(currentSequence);
    }

    public void RemoveElement()
    {
        // Takes off the last entry without asking which item calls; VSKDraggable checks first that
        // Elements() equals its number + 1.
        if (currentSequence.Count > 0) currentSequence.RemoveAt(currentSequence.Count - 1);
    }

    public int Elements() => currentSequence.Count;
}
