namespace Vantro.Dev;

/// <summary>
/// Brings the widget gallery (scene "gallery", Prefabs/Dev/Gallery) to life: fills the long list from a row template, counts button clicks, echoes
/// the text field and the drop-down, and keeps a tween running on the progress bar.
/// </summary>
public sealed class GalleryDemo : Behaviour
{
    public SceneObject? RowTemplate;
    public int RowCount = 40;
    public Button? ClickButton;
    public Text? ClickLabel;
    public Image? Bar;
    public InputField? NameField;
    public Dropdown? Choice;
    public Text? EchoLabel;

    private int _clicks;

    protected override void Start()
    {
        if (RowTemplate != null)
        {
            RowTemplate.SetActive(false);
            for (var i = 1; i <= RowCount; i++)
            {
                var row = Template.Clone(RowTemplate, RowTemplate.Transform.Parent);
                row.Name = $"Row {i}";
                var label = row.GetComponentInChildren<Text>(includeInactive: true);
                if (label != null) label.Value = i % 5 == 0 ? $"Row {i} <#E04040>(every fifth is red)</color>" : $"Row {i}";
                row.SetActive(true);
            }
        }
        ClickButton?.OnClick.AddListener(() =>
        {
            _clicks++;
            if (ClickLabel != null) ClickLabel.Value = $"Clicked {_clicks} time{(_clicks == 1 ? "" : "s")}";
        });
        NameField?.OnEndEdit.AddListener(_ => Echo());
        Choice?.OnValueChanged.AddListener(_ => Echo());
        RunBar();
    }

    private void Echo()
    {
        if (EchoLabel == null) return;
        var choice = Choice != null && Choice.Value >= 0 ? Choice.Options[Choice.Value].Text : "nothing";
        EchoLabel.Value = $"Name: {NameField?.Value ?? ""}, choice: {choice}";
    }

    private void RunBar()
    {
        if (Bar == null || IsDestroyed) return;
        Tweener.Value(SceneObject, 0f, 1f, 2.5f, v => Bar.FillAmount = v)
            .SetEase(Ease.OutCubic)
            .OnComplete(RunBar);
    }
}
