/*
 * Shows one subject as a row and routes a tap on it. SetData initialises the element if needed,
 * keeps the subject and fills in icon and name; OnClickSubject later works from that kept subject.
 * The tap writes its choice into the shared State before it asks the screen service to move on.
 * Without a subject it only plays the click sound.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// One subject of the subject list: its icon and name. A tap opens the subject's game list, or launches the one
/// activity the subject names at once.
/// </summary>
public class SubjectBar : Element
{
    public const string SHEET = "Images/Menu/Main/SubjectBar/SubjectBar";

    public Text? btnText;
    public Image? btnImage;
    private Audio? _audio;
    private Subject? _subject;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _audio = Audio.Instance;
        sprites = LoadSheet(SHEET);
        btnText = Child<Text>("Text");
        btnImage = Child<Image>("Image");
        if (btnText == null) Log.Warning("Subject bar: Missing button text game object.");
        if (btnImage == null) Log.Warning("Subject bar: Missing button image game object.");
        var linebreak = ChildObject("Linebreak");
        if (Config.buttonLinebreaks)
        {
            var own = GetComponent<Image>();
            if (own != null) own.Sprite = Resources.LoadSprite("Images/Menu/Common/Common#clear");
            var line = linebreak?.GetComponent<Image>();
            if (line != null) line.Color = Config.fontColorPrimary;
        }
        linebreak?.SetActive(Config.buttonLinebreaks);
        SetFont(btnText);
        if (btnText != null) btnText.Color = Config.fontColorPrimary;
    }

    public void SetData(Subject subject)
    {
        if (!initialized) Initialize();
        _subject = subject;
        // The file path is tried as the sprite name first, then the id. If neither matches, the
        // image keeps its present picture.
        var icon = GetSprite(subject.Filepath) ?? GetSprite(subject.Id);
        if (icon == null) Log.Warning("Subject bar: Failed to find sprite in filepath " + subject.Filepath + ".");
        else if (btnImage != null) btnImage.Sprite = icon;
        Child<LocalisationGetterTMP>("Text")?.ChangeText(subject.Name);
    }

    public Subject? GetSubject() => _subject;

    public void OnClickSubject()
    {
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (_subject == null) return;
        var data = Data.Instance;
        // -1 marks a subject without a single activity, so the tap goes on to the game list. Any
        // other id must resolve to a game, or the tap ends without navigation.
        if (_subject.GameId != -1)
        {
            var game = data.GetGameFromImportId(_subject.GameId);
            if (game == null) return;
            // a launch from a bar is never for a challenge
            State.Instance.CurrentChallenge = null;
            State.Instance.CurrentGame = game;
            Service.Screen.Instance.LaunchGame(game);
            return;
        }
        // Set before GoTo, so the choice is already in State when the game list is requested.
        State.Instance.CurrentSubject = data.GetSubject(_subject.Id);
        Service.Screen.Instance.GoTo(ScreenNames.GAME_LIST, true);
    }
}
