using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// The subject list: an optional search bar row, then one bar per subject that has an activity whose topic a
/// learner browses, in content order. The list is built once per menu scene, from loaded content: when the screen
/// first becomes active, or on the first opening that finds content (loading it first when there is none).
/// </summary>
public class SubjectsScreen : Screen
{
    public const string SUBJECT_BAR = "Prefabs/Menu/Main/SubjectBar";
    public const string SUBJECT_SEARCH_BAR = "Prefabs/Menu/Main/SubjectSearchBar";

    public SceneObject? subjectListPanel;
    private Data? _data;
    private bool _activated;
    private bool _listBuilt;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _data = Data.Instance;
        subjectListPanel = ChildObject("ScrollingPanel/ViewportPanel/ContentPanel/SubjectListPanel");
        AddEasyTween(GetComponent<PanelTween>());
    }

    public override void HandleEnabled()
    {
        base.HandleEnabled();
        if (_activated) return;
        _activated = true;
        if (VantroSDK.hasGameSearchButton) CreateSubjectsSearchButton();
        CreateSubjectsList();
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        var data = _data ??= Data.Instance;
        if (data.GetSubjects().Length > 0)
        {
            // a screen first shown before any content was loaded builds its list now
            CreateSubjectsList();
            return;
        }
        PopupBlocker(Lang("DATA_LOAD"));
        data.InitialiseData((success, message) =>
        {
            if (IsDestroyed) return;
            if (!success)
            {
                Log.Warning("SubjectsScreen: Data load error. Message:" + message);
                PopupMessage(Lang("DATA_LOAD_ERROR"));
                return;
            }
            PopupHide();
            CreateSubjectsList();
        });
    }

    public void CreateSubjectsSearchButton() =>
        Place<SubjectSearchBar>(SUBJECT_SEARCH_BAR)?.Initialize();

    /// <summary>Adds the subject bars after the rows already there; once the list has been built from content, never again.</summary>
    public void CreateSubjectsList()
    {
        var data = _data ??= Data.Instance;
        if (_listBuilt) return;
        var subjects = data.GetSubjects();
        if (subjects.Length == 0) return;
        _listBuilt = true;
        foreach (var subject in BrowseRules.Sorted(subjects, CompareSubjects))
        {
            var browsable = data.GetGamesForSubject(subject.Id)
                .Any(game => data.GetTopic(game.TopicId) is { } topic && CheckTopicExceptions(topic));
            if (browsable) Place<SubjectBar>(SUBJECT_BAR)?.SetData(subject);
        }
    }

    public int CompareSubjects(Subject a, Subject b) => BrowseRules.Compare(a.Order, a.ImportId, b.Order, b.ImportId);

    public bool CheckTopicExceptions(Topic topic) => BrowseRules.IsBrowsable(topic);

    private T? Place<T>(string path) where T : class =>
        PlaceTemplate<T>("SubjectsScreen", Template.Load(path), subjectListPanel);
}
