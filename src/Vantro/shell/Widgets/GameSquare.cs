/*
 * Turns an activity reference into a small titled tile. SetData initialises on first use, looks
 * the activity up again in Data by its Id, then finds its topic and subject for title and picture.
 * After SetData the tile's visibility, IsValid and the return value agree.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>The small square tile of an activity in challenge items.</summary>
public class GameSquare : Element
{
    public Text? titleText;
    public Image? background;
    private Data? _data;
    private Game? _game;
    private Topic? _topic;
    private Subject? _subject;
    private bool _valid;

    public bool IsValid => _valid;

    public override void Initialize()
    {
        initialized = true;
        var tween = GetComponent<PanelTween>();
        if (tween != null) AddEasyTween(tween);
        _data = Data.Instance;
        InitializeSpritesList("Images/Menu/Common/GameSquares/GameSquares");
        titleText = Child<Text>("TitleText");
        background = GetComponent<Image>();
        SetFont(titleText);
        // The tile stays hidden until SetData finds an activity.
        SceneObject.SetActive(false);
    }

    public bool SetData(Game? gameInfo)
    {
        if (!initialized) Initialize();
        _data ??= Data.Instance;
        _game = gameInfo != null ? _data.GetGame(gameInfo.Id) : null;
        if (_game == null)
        {
            _valid = false;
            SceneObject.SetActive(false);
            return false;
        }
        _topic = _data.GetTopic(_game.TopicId);
        // Without a topic there is no subject either, and the title becomes empty.
        _subject = _topic != null ? _data.GetSubject(_topic.SubjectId) : null;
        if (titleText != null) titleText.Value = _topic?.Name ?? "";
        // Tries the subject's own picture, then the default; with neither, the background keeps
        // its sprite.
        var sprite = GetSprite("game_square_" + Utility.RemoveWhitespace(_subject?.Name), spritesList)
            ?? GetSprite("game_square_default", spritesList);
        if (background != null && sprite != null) background.Sprite = sprite;
        _valid = true;
        SceneObject.SetActive(true);
        return true;
    }
}
