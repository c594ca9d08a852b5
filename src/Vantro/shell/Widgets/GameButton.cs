/*
 * Fills an activity tile from the Data lookups and passes taps on. SetData takes a plain activity
 * and SetInboxGameData an inbox entry; both initialise on demand, hide the tile when there is no
 * activity, and otherwise share SetGameData for title, artwork and lock before setting the
 * rewards. OnClickButton plays the click sound and hands the stored record to its handler.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>The tile of one activity: artwork, title, lock and rewards.</summary>
public class GameButton : Element
{
    public delegate void OnClickHandler(Game game);

    public delegate void OnClickInboxGame(InboxGame igame);

    public Text? titleText;
    public SceneObject? coinsImage;
    public Text? coinsText;
    public SceneObject? expImage;
    public Text? expText;
    public Image? background;
    public Image? lockImage;
    public Button? button;
    private Audio? _audio;
    private Data? data;
    private InboxGame? igame;
    private Game? game;
    public PanelTween? gameButtonTween;
    private OnClickHandler? onClickHandler;
    private OnClickInboxGame? onClickInboxGame;

    public override void Initialize()
    {
        _audio = Audio.Instance;
        data = Data.Instance;
        InitializeSpritesList("Images/Menu/Common/GameButtons/GameButtons");
        gameButtonTween = GetComponent<PanelTween>();
        if (gameButtonTween != null) AddEasyTween(gameButtonTween);
        titleText = Child<Text>("GameTitleText");
        coinsImage = ChildObject("CoinsImage");
        coinsText = Child<Text>("CoinsImage/CoinsText");
        expImage = ChildObject("ExpImage");
        expText = Child<Text>("ExpImage/ExpText");
        background = GetComponent<Image>();
        lockImage = Child<Image>("LockImage");
        button = GetComponent<Button>();
        SetFont(titleText);
        SetFont(coinsText);
        SetFont(expText);
        if (titleText != null) titleText.Color = Config.colorGameButton;
        // Both reward images start hidden; SetCoins and SetExp change only the texts and do not
        // show them.
        expImage?.SetActive(false);
        coinsImage?.SetActive(false);
        initialized = true;
    }

    /// <summary>Shows an activity; false, with the tile hidden, for none.</summary>
    public bool SetData(Game? newGame, OnClickHandler? handler)
    {
        if (!initialized) Initialize();
        game = newGame;
        if (game == null)
        {
            SceneObject.SetActive(false);
            return false;
        }
        onClickHandler = handler;
        if (button != null) button.Enabled = handler == null;
        SetGameData();
        SetCoins(game.Coins);
        SetExp(game.Experience);
        return true;
    }

    /// <summary>
    /// A null entry, or one without an activity, hides the tile. For a challenge the coins come
    /// from the challenge and experience is shown as "0XP".
    /// </summary>
    public void SetInboxGameData(InboxGame? entry, OnClickInboxGame? handler)
    {
        if (!initialized) Initialize();
        igame = entry;
        game = entry?.GameVO;
        if (game == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        onClickInboxGame = handler;
        if (button != null) button.Enabled = handler == null;
        SetGameData();
        if (entry!.ChallengeVO != null)
        {
            SetCoins(entry.ChallengeVO.Coins);
            SetExp(0);
        }
        else
        {
            SetCoins(game.Coins);
            SetExp(game.Experience);
        }
    }

    public Game? GetGame() => game;

    public void SetGameData()
    {
        if (game == null) return;
        data ??= Data.Instance;
        var topic = data.GetTopic(game.TopicId);
        var stage = data.GetStage(game.StageId);
        // A topic that is not found leaves the subject null too, and the tile ends up locked.
        var subject = topic != null ? data.GetSubject(topic.SubjectId) : null;
        if (titleText != null)
        {
            var name = topic?.Name ?? "";
            titleText.Value = VantroSDK.showDifficultyText ? name + " (diff" + topic?.Difficulty + ")" : name;
        }
        // Placement and practice topics have fixed pictures; others join two file names, so
        // subject "maths" and stage "ks1" ask for "maths_ks1".
        var artwork = topic?.topicType switch
        {
            "PLACEMENT" => "PlacementTest",
            "PRACTICE" => "Practice",
            _ => (subject?.Filepath ?? "") + "_" + (stage?.Filepath ?? ""),
        };
        // Tries the exact picture, then the stage's, then the default; if none exists the
        // background keeps its sprite.
        var sprite = GetSprite(artwork, spritesList) ?? GetSprite(stage?.Filepath ?? "", spritesList)
            ?? GetSprite("game_button_default", spritesList);
        if (background != null && sprite != null) background.Sprite = sprite;
        // Either the topic's own value or its UserTopic opens the tile: Unlocked 0 with
        // UserTopic.unlocked 1 is open, and a missing topic is locked.
        var unlocked = topic != null && (topic.Unlocked >= 1 || (topic.UserTopic != null && topic.UserTopic.unlocked > 0));
        SetLock(!unlocked);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Shows the lock and blocks the button in one step, so the two agree.
    /// </summary>
    public void SetLock(bool value)
    {
        lockImage?.SceneObject.SetActive(value);
        if (button != null) button.Interactable = !value;
    }

    public void SetCoins(int coins)
    {
        if (coinsText != null) coinsText.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetExp(int exp)
    {
        if (expText != null) expText.Value = exp.ToString(System.Globalization.CultureInfo.InvariantCulture) + "XP";
    }

    public void OnClickButton()
    {
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        // A handler runs only when both it and its own record are set.
        if (onClickHandler != null && game != null) onClickHandler(game);
        if (onClickInboxGame != null && igame != null) onClickInboxGame(igame);
    }
}
