using System.Numerics;
using Vantro.Controller;

/// <summary>
/// The groups of a Set and match round and the learner's guesses. The grid's items are dealt at random into groups
/// (the place in a group is the item's slot); each clue is one item of one group, shown in its slot of the slot row,
/// and the partner is the item at the group's first place (the second when the clue is first). Guesses are judged
/// by name: any group whose clue slot holds an item of the clue's name makes its partner's name right. A right
/// guess joins the clue in the slot row and the next clue follows a second later; a wrong one costs a life of the
/// clue.
/// </summary>
public class SetandMatchItemManager : Behaviour, IBoardInput
{
    public const float NEXT_CLUE_DELAY = 1f;

    public VSKDropArea? dropArea;
    public GridController? gridController;
    public SetandMatchGameManager? gameManager;
    public Animator? answerAnimation;

    public List<List<SceneObject>> itemGroups = new();
    public List<SceneObject> currentGroup = new();
    public List<SceneObject> totalItems = new();
    public bool answerCorrect;
    public int clueSlot;
    public SceneObject? clueItem;
    public SceneObject? selectedObject;
    public int numOfGroups;
    public int count;
    public int objectsPerGroup;

    /// <summary>Guesses count only while the round is live (the game manager says so).</summary>
    private bool accepting;

    public void SetAcceptingInput(bool on) => accepting = on;

    /// <summary>
    /// Deals this round's grid items into groups and shows the first clue; false when not one group of two could
    /// be dealt. Only the round's own items are dealt, and a group is dealt only while enough items are left for it.
    /// </summary>
    public bool SortGroups(List<Template> uniqueList, List<Template> sequence, List<SceneObject> gridItems)
    {
        itemGroups = new List<List<SceneObject>>();
        count = 0;
        totalItems = new List<SceneObject>(gridItems);
        objectsPerGroup = sequence.Count == 1 ? 2 : sequence.Count;
        if (objectsPerGroup >= 2)
        {
            for (var g = 0; g < uniqueList.Count && totalItems.Count >= objectsPerGroup; g++)
            {
                var group = new List<SceneObject>();
                for (var i = 0; i < objectsPerGroup; i++)
                {
                    var at = Rng.Range(0, totalItems.Count);
                    group.Add(totalItems[at]);
                    totalItems.RemoveAt(at);
                }
                itemGroups.Add(group);
            }
        }
        numOfGroups = itemGroups.Count;
        if (numOfGroups == 0) return false;
        ApplyScripts(gridItems);
        NextRound();
        return true;
    }

    public void ApplyScripts(List<SceneObject> gridItems)
    {
        foreach (var item in gridItems)
        {
            var click = item.GetComponent<SetandMatchClick>() ?? item.AddComponent<SetandMatchClick>();
            click.itemManager = this;
        }
    }

    /// <summary>Shows a clue of a group not matched yet, in its slot of the slot row.</summary>
    public void NextRound()
    {
        foreach (var item in gridController?.items ?? [])
            if (item.Exists()) ResetItem(item);
        clueItem?.SetActive(false);
        selectedObject?.SetActive(false);
        selectedObject = null;
        if (itemGroups.Count == 0) return;
        currentGroup = itemGroups[Rng.Range(0, itemGroups.Count)];
        ToggleItemSelectable(true);
        clueSlot = PickSlotNo();
        clueItem = currentGroup[clueSlot];
        if (!clueItem.ActiveSelf)
        {
            // it was shown as an earlier clue: a copy of it still on the board stands in
            var name = clueItem.Name;
            clueItem = gridController?.items.FirstOrDefault(i => i.Exists() && i.ActiveSelf && i.Name == name) ?? clueItem;
        }
        clueItem.SetActive(true);
        SelectionBox(clueItem, clueSlot);
    }

    /// <summary>The next clue after a match, once the transition is over; the round goes on from there.</summary>
    public void NextClue()
    {
        if (gameManager == null || gameManager.Phase != GamePhase.Showing) return;
        NextRound();
        gameManager.ContinuePlay();
    }

    /// <summary>Judges a guess on the board (ignored unless the round is live).</summary>
    public void ObjectSelected(SceneObject chosen)
    {
        if (gameManager == null || !accepting || clueItem == null) return;
        answerCorrect = false;
        var target = clueSlot == 0 ? 1 : 0;
        foreach (var group in itemGroups)
        {
            if (group[clueSlot].Name != clueItem.Name || group[target].Name != chosen.Name) continue;
            answerCorrect = true;
            selectedObject = chosen;
            answerAnimation?.SetTrigger("Correct");
            AnimateCorrect(chosen);
            AnimateCorrect(clueItem);
            currentGroup = group;
            break;
        }
        if (answerCorrect)
        {
            SelectionBox(chosen, target);
            count++;
            if (count == numOfGroups)
            {
                gameManager.RoundFinished(true);
                return;
            }
            itemGroups.Remove(currentGroup);
            gameManager.HoldPlay();
            ToggleItemSelectable(false);
            gameManager.LivesCounter?.Reset();
            Invoke(nameof(NextClue), NEXT_CLUE_DELAY);
            return;
        }
        Play(chosen, "Pop");
        if (gameManager.LivesCounter is { Lives: 1 } && clueItem.ActiveSelf) Play(clueItem, "Incorrect");
        gameManager.LoseLife();
    }

    public void ToggleItemSelectable(bool value)
    {
        foreach (var group in itemGroups)
        foreach (var item in group)
            if (item.Exists() && item.GetComponent<SetandMatchClick>() is { } click)
                click.ableToSelect = value;
    }

    /// <summary>
    /// Puts an item into a slot of the slot row, at the row's scale, for good: the row keeps it (and removes it
    /// with the next round's slots) through its draggable part, which stays off, and it takes no more guesses.
    /// </summary>
    public void SelectionBox(SceneObject item, int slot)
    {
        var draggable = item.GetComponent<VSKDraggable>() ?? item.AddComponent<VSKDraggable>();
        draggable.Enabled = false;
        draggable.canDrag = false;
        if (dropArea != null)
        {
            dropArea.currentSequence.Add(draggable);
            item.Transform.SetParent(dropArea.Transform, keepWorld: false);
            var scale = dropArea.currentScale;
            item.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        item.Transform.LocalPosition = new Vector3(slot * item.Transform.LocalScale.X, 0, -2);
        if (item.GetComponent<SetandMatchClick>() is { } click) SceneObject.Destroy(click);
    }

    public void ResetItem(SceneObject item)
    {
        if (item.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        item.Transform.LocalRotation = 0;
        if (item.GetComponent<SetandMatchClick>() is { } click) click.ableToSelect = true;
    }

    public int PickSlotNo() => Rng.Range(0, currentGroup.Count);

    public void AnimateCorrect(SceneObject item) => Play(item, "Correct");

    private static void Play(SceneObject item, string trigger)
    {
        if (item.GetComponent<Animator>() is not { } animator) return;
        animator.Enabled = true;
        animator.SetTrigger(trigger);
    }
}
