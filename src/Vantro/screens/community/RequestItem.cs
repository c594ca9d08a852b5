using System.Globalization;
using Vantro.Service;
using Vantro.ValueObject;
using Challenge = Vantro.Service.Challenge;
using ChallengeVO = Vantro.ValueObject.Challenge;

namespace Vantro.Controller.Challenges;

/// <summary>
/// A challenge the player has not accepted yet: who challenged, the message, the stake. A tap accepts it and
/// starts its game at once, unless the learner must first play an activity of that template.
/// </summary>
public class RequestItem : ChallengeCard
{
    public const string RequestArt = "Images/Menu/Challenges/Requests/";

    public Image? backgroundImage;
    public Image? barImage;
    public Image? iconImage;
    public Text? iconText;
    public Text? nameText;
    public Text? messageText;
    public SceneObject? timeBox;
    public Text? timeText;
    public Image? coinImage;
    public Text? coinText;
    public Image? expImage;
    public Text? expText;
    public Text? plusText;
    public SceneObject? playerIconPanel;
    public Template? playerIconPrefab;

    private Challenge? _sChallenge;
    private int _coins;
    private int _exp;

    public override void Initialize()
    {
        initialized = true;
        _sChallenge = Challenge.Instance;
        foreach (var label in new[] { nameText, messageText, coinText, expText, plusText, timeText, iconText }) SetFont(label);
        // The challenger's name and message are what players typed: shown as typed.
        if (nameText != null) nameText.RichText = false;
        if (messageText != null) messageText.RichText = false;
    }

    protected override void Start() => timeBox?.SetActive(false);

    public bool SetData(ChallengeVO? challenge)
    {
        var found = LookUp(challenge);
        _coins = challenge?.Coins ?? 0;
        _exp = 0;
        if (!Validate(found)) return false;
        if (nameText != null) nameText.Value = _challenger!.DisplayName ?? "";
        if (messageText != null) messageText.Value = _challenge!.Message ?? "";
        if (coinText != null) coinText.Value = _coins.ToString(CultureInfo.InvariantCulture);
        coinImage?.SceneObject.SetActive(_coins > 0);
        expImage?.SceneObject.SetActive(_exp > 0);
        plusText?.SceneObject.SetActive(_exp > 0);
        CreatePlayerIcon(playerIconPrefab, playerIconPanel, _challenger!.Id, null);
        // The wallpaper is part of the challenger's tenant details, not of the avatar's configuration.
        Service.Profile.Instance.GetPlayerDetails(_challenger.Id, (ok, details) =>
        {
            if (ok && !IsDestroyed) GetPlayerDetailsCallback(details?.GetValueOrDefault("tenantDetails") as Dictionary<string, object?>);
        }, false);
        return true;
    }

    /// <summary>Card background and bar in the challenger's wallpaper, else the default art.</summary>
    public void GetPlayerDetailsCallback(Dictionary<string, object?>? tenantDetails)
    {
        if (tenantDetails == null) return;
        var code = tenantDetails.GetValueOrDefault(Service.Shop.VirtualGoodTypes.wallpaper.ToString()) as string;
        var name = Service.Profile.Instance.GetItemAsset(code);
        if (backgroundImage != null)
            backgroundImage.Sprite = Art(name) ?? Art("default_bg");
        if (barImage != null)
            barImage.Sprite = Art(name + "_bar") ?? Art("default_bar");
    }

    private static Sprite? Art(string name) =>
        name.Length > 0 && !name.StartsWith("_", StringComparison.Ordinal) && Resources.Exists(RequestArt + name, Resources.ImageExtensions)
            ? Resources.LoadSprite(RequestArt + name)
            : null;

    /// <summary>
    /// True when the learner must first play an activity of this template: none has a progress record yet and the
    /// content has practice topics (whose first game is the way in).
    /// </summary>
    public static bool MustPlayTemplateFirst(Game game, Data data)
    {
        var games = data.GetGames();
        if (games.Any(g => g.UserGame != null && g.StageId == game.StageId)) return false;
        return games.Any(g => data.GetTopic(g.TopicId)?.topicType == TopicTypes.PRACTICE);
    }

    public void OnClickButton()
    {
        if (!_valid || _challenge == null || _game == null) return;
        if (MustPlayTemplateFirst(_game, Data.Instance))
        {
            PopupMessage(Lang("CHALLENGE_BLOCK_TEXT"));
            return;
        }
        PopupBlocker(Lang("SCR_CHL_PLAY_PENDING"));
        var challenge = _challenge;
        (_sChallenge ?? Challenge.Instance).AcceptChallengeRequest(challenge, (success, message) =>
        {
            if (!success)
            {
                PopupMessage(GetError(message, true));
                return;
            }
            PopupHide();
            // Only an accepted challenge is played for: a refused accept leaves no challenge behind.
            Play();
        });
    }
}
