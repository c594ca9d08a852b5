using System.Collections;
using Platform.Physics2D;
using Platform.World;

/// <summary>
/// The surface the items of Spot the sequence roll down: it spawns items one after another at its starting point,
/// random ones and the round's sequence in turn, past the gate to the exit. Each time its queue runs low it is
/// refilled and the spawning speeds up by half a second, down to one second (two seconds between spawns).
/// <see cref="currentSequence"/> keeps the names of the items spawned, trimmed as items leave but never below the
/// sequence's length, which is what a check reads.
/// </summary>
public class SequenceSurfaceController : Behaviour, IBoardInput
{
    public const float DEFAULT_SPEED = 3.5f;
    public const float MIN_SPEED = 1f;
    public const float SPEED_STEP = 0.5f;
    public const int LOW_QUEUE = 3;
    public const int MAX_RANDOM_ITEMS = 10;

    public Transform? StartingPoint;
    public OpenBox? OpenBox;
    public DestroyArea? destroyArea;

    public Queue<Template> objectsPool = new();
    public List<Template> uniqueItemList = new();
    public List<Template> sequence = new();
    public Dictionary<Template, Color> colorMap = new();
    public List<string> currentSequence = new();
    public List<SceneObject> itemsInScene = new();
    public bool pause;
    public float speed = DEFAULT_SPEED;

    private float currentSpeed = DEFAULT_SPEED;
    private TaskHandle? spawnTask;

    /// <summary>Seconds of the current speed; spawns follow each other every speed + 1 seconds.</summary>
    public float CurrentSpeed
    {
        get => currentSpeed;
        set => currentSpeed = Math.Max(value, MIN_SPEED);
    }

    protected override void Start()
    {
        if (destroyArea != null) destroyArea.OnObjectDestoyed += OnItemLeft;
    }

    public void Initialize(List<Template> sequence, Dictionary<Template, Color> colorMap, List<Template> uniqueItems, float altSpeed)
    {
        foreach (var item in itemsInScene) SceneObject.Destroy(item);
        this.sequence = sequence;
        this.colorMap = colorMap;
        uniqueItemList = uniqueItems;
        currentSequence = new List<string>();
        itemsInScene = new List<SceneObject>();
        objectsPool = new Queue<Template>();
        AddItemsToQueue();
        if (altSpeed != 0) speed = altSpeed;
        CurrentSpeed = speed;
        if (OpenBox != null) OpenBox.OpenDelay = CurrentSpeed;
    }

    /// <summary>Enqueues 1 to 9 random items of the unique list (none when it is empty), then the sequence.</summary>
    public void AddItemsToQueue()
    {
        if (uniqueItemList.Count > 0)
        {
            var count = Rng.Range(1, MAX_RANDOM_ITEMS);
            for (var i = 0; i < count; i++) objectsPool.Enqueue(uniqueItemList[Rng.Range(0, uniqueItemList.Count)]);
        }
        foreach (var template in sequence) objectsPool.Enqueue(template);
    }

    public void StartGenerating()
    {
        Stop();
        if (objectsPool.TryDequeue(out var first)) spawnTask = StartTask(Spawn(first, 0));
    }

    public void Stop()
    {
        StopTask(spawnTask);
        spawnTask = null;
    }

    /// <summary>Holds the spawner; the items already on the surface keep moving.</summary>
    public void Pause(bool value) => pause = value;

    /// <summary>The spawner runs only while the round is live.</summary>
    public void SetAcceptingInput(bool on) => Pause(!on);

    private IEnumerator Spawn(Template template, float delay)
    {
        while (pause) yield return null;
        yield return Wait.Seconds(delay);
        while (pause) yield return null;
        var item = template.Instantiate(Transform);
        item.Name = template.Name;
        if (StartingPoint != null) item.Transform.LocalPosition = StartingPoint.LocalPosition;
        if (item.GetComponent<Colorize>() is { } colorize && colorMap.TryGetValue(template, out var colour)) colorize.SetColor(colour);
        RollingItems.Roll(item);
        if (objectsPool.Count < LOW_QUEUE)
        {
            AddItemsToQueue();
            CurrentSpeed -= SPEED_STEP;
            if (OpenBox != null) OpenBox.OpenDelay = CurrentSpeed;
        }
        currentSequence.Add(item.Name);
        itemsInScene.Add(item);
        // An empty queue (no sequence and no items) ends the spawning.
        spawnTask = objectsPool.TryDequeue(out var next) ? StartTask(Spawn(next, CurrentSpeed + 1)) : null;
    }

    /// <summary>An item left through the exit: the oldest one is gone.</summary>
    private void OnItemLeft(string name)
    {
        if (itemsInScene.Count > 0) itemsInScene.RemoveAt(0);
        if (currentSequence.Count > sequence.Count) currentSequence.RemoveAt(0);
    }

    /// <summary>True when the names spawned hold the sequence without a gap.</summary>
    public bool IsSequenceCorrect()
    {
        if (sequence.Count == 0 || currentSequence.Count < sequence.Count) return false;
        for (var k = 0; k < currentSequence.Count; k++)
            if (currentSequence[k] == sequence[0].Name && FindSequenceFrom(k)) return true;
        return false;
    }

    private bool FindSequenceFrom(int start)
    {
        if (currentSequence.Count - start < sequence.Count) return false;
        for (var i = 0; i < sequence.Count; i++)
            if (currentSequence[start + i] != sequence[i].Name) return false;
        return true;
    }

    public void ShowIncorrectFeadback()
    {
        foreach (var item in itemsInScene)
            if (item.Exists()) item.GetComponent<Platform.Animation.Animator>()?.SetTrigger("Zonk");
    }
}
