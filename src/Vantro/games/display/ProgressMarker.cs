/// <summary>One round's marker: its child "Correct" or "Incorrect" shows once the round is answered.</summary>
public class ProgressMarker : Behaviour
{
    private SceneObject? incorrect;
    private SceneObject? correct;

    protected override void Awake()
    {
        incorrect = Transform.Find("Incorrect")?.SceneObject;
        correct = Transform.Find("Correct")?.SceneObject;
    }

    public bool GetUsed() => correct?.ActiveInHierarchy == true || incorrect?.ActiveInHierarchy == true;

    public void SetCorrect(bool value)
    {
        correct?.SetActive(value);
        incorrect?.SetActive(!value);
    }
}
