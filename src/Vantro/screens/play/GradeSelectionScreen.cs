using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>
/// The school years of the current subject: one button per year of the content (up to three), each shown only
/// while a topic of the subject carries that year's label as a tag. No navigation leads here.
/// </summary>
public class GradeSelectionScreen : Screen
{
    public const int MAX_YEARS = 3;

    public SceneObject? contentPanel;
    /// <summary>The year button's template (set on the screen's template).</summary>
    public Template? gradeButtonPrefab;
    private State? _state;
    private Data? _data;
    private readonly List<GradeButton> _buttons = new();

    protected override void Awake()
    {
        base.Awake();
        _state = State.Instance;
        _data = Data.Instance;
        AddEasyTween(GetComponent<PanelTween>());
        for (var year = 1; year <= MAX_YEARS; year++)
        {
            var button = PlaceTemplate<GradeButton>("GradeSelectionScreen", gradeButtonPrefab, contentPanel);
            if (button == null) continue;
            button.SetData(year);
            _buttons.Add(button);
        }
    }

    public override void Open()
    {
        var subject = (_state ??= State.Instance).CurrentSubject;
        var topics = subject == null ? [] : (_data ??= Data.Instance).GetTopicsInSubject(subject.Id);
        foreach (var button in _buttons)
        {
            var grade = button.GetGrade();
            var shown = grade.Length > 0 && topics.Any(t => t.Tags.Contains(grade));
            button.SceneObject.SetActive(shown);
            if (shown && subject != null) button.FlipIcon(subject.ImportId);
        }
    }
}
