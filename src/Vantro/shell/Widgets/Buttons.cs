/*
 * Widgets that menu screens are built from: list rows, activity tiles, a navigation button, a
 * nested scroll view and a pulsing badge. The rows and tiles look up their child objects by path
 * in Initialize; a later SetData call fills them and runs Initialize first if that has not
 * happened yet. Tiles resolve topic, stage and subject through Data and pick their artwork by
 * sprite name from numbered sheets, with a default as the last choice. Clicks leave either through
 * a callback given by the owner or, for ProfileButton, through Screen. The scroll view and the
 * badge work on their own, driven by pointer events and by frame updates.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Resources;
using Platform.Runtime;
using Platform.Input;
using Platform.UI;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>A row of a menu list: icon, text and an optional arrow.</summary>
public class MenuButton : Element
{
    public delegate void GenericDelegate();

    public Button? menuButton;
    public SceneObject? iconPanel;
    public Image? iconImage;
    public AspectRatioFitter? iconFitter;
    public Text? textTMP;
    public LocalisationGetterTMP? textLoc;
    public SceneObject? arrowPanel;

    public override void Initialize()
    {
        if (initialized) return;
        // Later calls return at the check above, so the child lookups run once per row.
        initialized = true;
        menuButton = GetComponent<Button>();
        iconPanel = ChildObject("IconPanel");
        if (iconPanel != null)
        {
            iconImage = Child<Image>("IconPanel/IconImage");
            iconFitter = Child<AspectRatioFitter>("IconPanel/IconImage");
        }
        arrowPanel = ChildObject("ArrowPanel");
        textTMP = Child<Text>("Text");
        textLoc = Child<LocalisationGetterTMP>("Text");
        SetFont(textTMP);
        var linebreak = ChildObject("Linebreak");
        // The separator line and the row's own image are alternatives: with buttonLinebreaks on,
        // the line shows and the image is disabled, and the reverse when it is off. A template
        // without a Linebreak child keeps its image and text colour as they are.
        if (linebreak != null)
        {
            var own = GetComponent<Image>();
            if (own != null) own.Enabled = !Config.buttonLinebreaks;
            linebreak.SetActive(Config.buttonLinebreaks);
            if (textTMP != null) textTMP.Color = Config.fontColorPrimary;
        }
    }

    /// <summary>
    /// A null callback makes a plain row: the button is disabled and its listeners are removed. A
    /// null icon hides the icon panel but leaves the previous sprite in the image.
    /// </summary>
    public void SetData(GenericDelegate? onClickFunction, Sprite? icon, string text, bool showArrow)
    {
        if (!initialized) Initialize();
        if (menuButton != null)
        {
            menuButton.Enabled = onClickFunction != null;
            if (onClickFunction != null) menuButton.OnClick.AddListener(() => onClickFunction());
            else menuButton.OnClick.RemoveAllListeners();
        }
        if (icon != null)
        {
            // The height check avoids dividing by zero; such an icon leaves the fitter's ratio
            // unchanged.
            if (iconFitter != null && icon.Height > 0) iconFitter.AspectRatio = icon.Width / icon.Height;
            if (iconImage != null)
            {
                iconImage.Sprite = icon;
                iconImage.ImageType = ImageType.Simple;
                iconImage.PreserveAspect = true;
            }
        }
        iconPanel?.SetActive(icon != null);
        arrowPanel?.SetActive(showArrow);
        textLoc?.ChangeText(text);
    }
}

/// <summary>A button that leads to a fixed screen key.</summary>
public class ProfileButton : Behaviour
{
    public string destination = "";

    /// <summary>
    /// Null is stored as an empty string, which OnClick treats as no destination.
    /// </summary>
    public void SetDestination(string value) => destination = value ?? "";

    public void OnClick()
    {
        if (string.IsNullOrEmpty(destination))
        {
            Log.Warning("ProfileButton: No destination set for this profile button.");
            return;
        }
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        // Must come before GoTo, which runs the screen update handlers before it returns, so they
        // already find the badge category selected.
        if (destination == "profileAchiv") ServiceLinks.SetShopCategory(Shop.VirtualGoodTypes.badge);
        Service.Screen.Instance.GoTo(destination, true);
    }
}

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
        // Loads sheets 0, 1, 2 and so on until one is missing; SetGameData searches the resulting
        // list.
        InitializeSpritesList("Images/Menu/Common/GameButtons/GameButtons");
        gameButtonTween = GetComponent<PanelTween>();
        // Registered tweens are the ones that Animate and Deanimate play.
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
        // SetCoins and SetExp write only the texts, so filling the tile does not bring these two
        // panels back.
        expImage?.SetActive(false);
        coinsImage?.SetActive(false);
        // GetSprite calls Initialize while this flag is false, so a sprite lookup placed above
        // this line would recurse.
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
    /// Shows the activity inside an inbox entry and keeps the whole entry for the callback. A null
    /// entry, or one without a game, hides the tile.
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
        // A challenge replaces the game's rewards: its own coins are shown and the experience is
        // 0. The entry cannot be null here, because game was read from it.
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
        var subject = topic != null ? data.GetSubject(topic.SubjectId) : null;
        if (titleText != null)
        {
            var name = topic?.Name ?? "";
            // With showDifficultyText on, a topic named Fractions of difficulty 2 reads "Fractions
            // (diff2)".
            titleText.Value = VantroSDK.showDifficultyText ? name + " (diff" + topic?.Difficulty + ")" : name;
        }
        // Placement and practice topics have fixed artwork. Others join the subject's and the
        // stage's Filepath: "maths" and "quiz" give "maths_quiz". If no sprite has that name,
        // "quiz" alone is tried, then the default; if that is missing too, the background stays as
        // it was.
        var artwork = topic?.topicType switch
        {
            "PLACEMENT" => "PlacementTest",
            "PRACTICE" => "Practice",
            _ => (subject?.Filepath ?? "") + "_" + (stage?.Filepath ?? ""),
        };
        var sprite = GetSprite(artwork, spritesList) ?? GetSprite(stage?.Filepath ?? "", spritesList)
            ?? GetSprite("game_button_default", spritesList);
        if (background != null && sprite != null) background.Sprite = sprite;
        // Either source opens the tile: Unlocked 0 with a user record of 1 is open, and so is
        // Unlocked 1 without a record. An activity whose topic is not found stays locked.
        var unlocked = topic != null && (topic.Unlocked >= 1 || (topic.UserTopic != null && topic.UserTopic.unlocked > 0));
        SetLock(!unlocked);
        // Brings back a tile that an earlier call without a game had hidden.
        SceneObject.SetActive(true);
    }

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

    /// <summary>
    /// Each callback needs its own data: onClickHandler gets the game, onClickInboxGame the inbox
    /// entry. A tile filled only through SetData has no entry, so just the first one runs.
    /// </summary>
    public void OnClickButton()
    {
        (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);
        if (onClickHandler != null && game != null) onClickHandler(game);
        if (onClickInboxGame != null && igame != null) onClickInboxGame(igame);
    }
}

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

    /// <summary>
    /// Matches the result of the last SetData call, and is false before the first.
    /// </summary>
    public bool IsValid => _valid;

    public override void Initialize()
    {
        // Set before the tile is hidden below, because HandleDisabled calls Initialize while the
        // flag is still false.
        initialized = true;
        var tween = GetComponent<PanelTween>();
        if (tween != null) AddEasyTween(tween);
        _data = Data.Instance;
        InitializeSpritesList("Images/Menu/Common/GameSquares/GameSquares");
        titleText = Child<Text>("TitleText");
        background = GetComponent<Image>();
        SetFont(titleText);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Only the Id of the argument is used; the activity shown is the one Data holds under it. A
    /// null argument or an unknown id hides the tile and returns false.
    /// </summary>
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
        _subject = _topic != null ? _data.GetSubject(_topic.SubjectId) : null;
        if (titleText != null) titleText.Value = _topic?.Name ?? "";
        // The subject's name, passed through RemoveWhitespace, completes the sprite name. Without
        // a match the default square is used, and without that the background is unchanged.
        var sprite = GetSprite("game_square_" + Utility.RemoveWhitespace(_subject?.Name), spritesList)
            ?? GetSprite("game_square_default", spritesList);
        if (background != null && sprite != null) background.Sprite = sprite;
        _valid = true;
        SceneObject.SetActive(true);
        return true;
    }
}

/// <summary>A scroll view that hands the drags it cannot use to the scroll views around it.</summary>
public class ExtendedScrollRect : ScrollRect
{
    /// <summary>
    /// Chosen once in OnBeginDrag and kept until the drag ends, so that one receiver gets the whole
    /// gesture even if the finger changes direction.
    /// </summary>
    public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        // The direction is not known yet, so the ancestors and this view are both prepared.
        DoForParents<IInitializePotentialDragHandler>(h => h.OnInitializePotentialDrag(e));
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        var ax = Math.Abs(e.Delta.X);
        var ay = Math.Abs(e.Delta.Y);
        // A drag goes to the ancestors when it runs mainly along an axis this view does not
        // scroll. In a vertical-only view, a delta of (12, 3) is passed on and (3, 12) is kept. A
        // tie such as (5, 5) fails both strict comparisons and stays here.
        if ((!Horizontal && ax > ay) || (!Vertical && ax < ay))
        {
            routeToParent = true;
            DoForParents<IBeginDragHandler>(h => h.OnBeginDrag(e));
        }
        else
        {
            routeToParent = false;
            base.OnBeginDrag(e);
        }
    }

    public override void OnDrag(PointerEventData e)
    {
        if (routeToParent) DoForParents<IDragHandler>(h => h.OnDrag(e));
        else base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (routeToParent) DoForParents<IEndDragHandler>(h => h.OnEndDrag(e));
        else base.OnEndDrag(e);
        // Cleared only after the end was delivered, since the branch above still depends on it.
        routeToParent = false;
    }

    /// <summary>Calls the action on every handler of that kind on the ancestors, nearest first, in component order.</summary>
    public void DoForParents<T>(Action<T> action) where T : class
    {
        // Starts at the parent, so this view never calls itself, and goes on to the root without
        // stopping at the first handler.
        for (var parent = Transform.Parent; parent != null; parent = parent.Parent)
            foreach (var component in parent.SceneObject.GetComponents<Component>())
                if (component is T handler) action(handler);
    }
}

/// <summary>A badge image whose transparency pulses while it is shown.</summary>
public class NotificationPulse : Behaviour
{
    public float lerp;
    public Image? myImage;
    public float duration = 1.0f;
    private float _elapsed;

    protected override void Awake() => myImage = GetComponent<Image>();

    protected override void OnEnable()
    {
        // Restarts the pulse from its beginning each time the badge is enabled.
        lerp = 0;
        _elapsed = 0;
        if (myImage != null)
        {
            myImage.Material ??= new Material();
            myImage.Material.Color = Color.White;
        }
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        // A zero or negative duration counts as one second, which keeps the remainder and the
        // division below valid.
        var d = duration > 0 ? duration : 1f;
        // Folds the running time into a rise and fall between 0 and d, so a full pulse takes twice
        // the duration. With d = 1, 0.25 s gives 0.25, 1.5 s folds back to 0.5, and 2 s is 0
        // again.
        var folded = _elapsed % (2 * d);
        if (folded > d) folded = 2 * d - folded;
        lerp = folded / d;
        if (myImage != null)
        {
            myImage.Material ??= new Material();
            // Only the alpha changes; white leaves the colour channels at full value.
            myImage.Material.Color = new Color(1f, 1f, 1f, lerp);
        }
    }
}
