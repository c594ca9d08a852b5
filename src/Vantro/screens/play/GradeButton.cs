using Vantro.Service;

namespace Vantro.Controller.Main;

/// <summary>One school year of the year list; a tap opens the game list, which filters by the learner's own grade.</summary>
public class GradeButton : Element
{
    public const string ICON_PATH = "Images/Menu/Main/Grades/grade";

    public LocalisationGetterTMP? btnText;
    public Image? iconImage;
    private string _grade = "";

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        btnText = Child<LocalisationGetterTMP>("Text");
        iconImage = Child<Image>("Icon");
        var label = Child<Text>("Text");
        SetFont(label);
        if (label != null) label.Color = Config.fontColorPrimary;
    }

    /// <summary>Year n takes the n-th grade of the content; without one the button is hidden.</summary>
    public void SetData(int year)
    {
        if (!initialized) Initialize();
        var grades = Data.Instance.GetGrades();
        _grade = year >= 1 && grades.Length >= year ? grades[year - 1].label ?? "" : "";
        if (_grade.Length == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        FlipText(_grade);
    }

    public void FlipText(string key) => btnText?.ChangeText(key);

    /// <summary>Shows the year picture of the subject with that import id, when there is one.</summary>
    public void FlipIcon(int subjectImportId)
    {
        var sprite = GetSubjectSprite(subjectImportId);
        if (sprite != null && iconImage != null) iconImage.Sprite = sprite;
    }

    public Platform.Resources.Sprite? GetSubjectSprite(int subjectImportId) =>
        LoadSheet(ICON_PATH + subjectImportId.ToString(System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();

    public string GetGrade() => _grade;

    public void OnClickGrade()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        Service.Screen.Instance.GoTo(ScreenNames.GAME_LIST, true);
    }
}
