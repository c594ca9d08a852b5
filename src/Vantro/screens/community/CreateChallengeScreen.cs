/*
 * Lets the player pick a team or friend to challenge on the current game, with a stake and a
 * message taken from two input fields. Open finds the game, then StartScreen loads the social
 * contacts and makes one row for each that can be challenged. Both click handlers end in Create,
 * which sends the challenge and, on success, takes one of two paths: before a game it is stored in
 * the shared state, after a game the current score is submitted to it. Either path leaves the
 * screen before showing its closing message.
 */
using System.Globalization;
using Vantro.Service;
using Vantro.ValueObject;
using Challenge = Vantro.Service.Challenge;
using ChallengeVO = Vantro.ValueObject.Challenge;
using UserVO = Vantro.ValueObject.User;

namespace Vantro.Controller.Main;

/// <summary>
/// Challenges friends or a team on the current activity ("createChallenge") with a coin stake and a message. Before
/// a game the new challenge waits in the state for the launcher's Play; after a game the score just made is
/// submitted to it at once.
/// </summary>
public class CreateChallengeScreen : ListScreen
{
    public const string TeamType = "GENERIC_TEAM";

    public GameSquare? imageGameSquare;
    public InputField? descriptionField;
    public InputField? rewardField;
    public SceneObject? contactListPanel;
    public SceneObject? teamListPanel;
    public SceneObject? playerListPanel;
    public Template? buttonPrefab;

    private Game? _game;
    private Data? _data;
    private Service.Screen? _screen;
    private State? _state;
    private Service.Social? _social;
    private Challenge? _challenge;

    protected override void Awake()
    {
        _data = Data.Instance;
        _screen = Service.Screen.Instance;
        _state = State.Instance;
        _social = Service.Social.Instance;
        _challenge = Challenge.Instance;
        base.Awake();
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        SetUpMessages("SCR_CHLNG_GET_CONTACTS_PENDING", "SCR_CHLNG_GET_CONTACTS_EMPTY", "SCR_CHLNG_GET_CONTACTS_FAILED");
        // Only the typed character decides; the field's text and the position are ignored. A minus
        // sign is refused here, though GetInt would parse one.
        if (rewardField != null) rewardField.OnValidateInput = (_, _, c) => RewardField_OnValidateInput(c);
    }

    public override void Initialize() => initialized = true;

    /// <summary>Only the digits "0" to "9" go into the reward field.</summary>
    public static char RewardField_OnValidateInput(char typed) => typed is >= '0' and <= '9' ? typed : '\0';

    public override void Open()
    {
        _game = (_data ?? Data.Instance).GetGame(State.Instance.CurrentGame?.Id ?? "");
        // Without a game there is nothing to challenge on, so the screen goes back before any
        // contacts are requested. The field is then null too, which makes Create do nothing.
        if (_game == null)
        {
            (_screen ?? Service.Screen.Instance).Back(false);
            return;
        }
        imageGameSquare?.SetData(_game);
        // Opening passes false and the refresh trigger true; the flag goes unchanged to the social
        // service.
        StartScreen(false);
    }

    public override void Close() => ClearLists();

    public void OnRefreshTrigger() => StartScreen(true);

    public void StartScreen(bool refresh)
    {
        Reset();
        ShowMessage(InlineMessagePanel.LOADING);
        (_social ?? Service.Social.Instance).GetSocialList(refresh, (success, _, _, _, teams, friends) =>
        {
            if (IsDestroyed) return;
            // Stands before the success check, so a failed answer also removes older rows, and two
            // answers in a row do not list the contacts twice.
            ClearLists();
            if (!success)
            {
                ShowMessage(InlineMessagePanel.FAILED);
                return;
            }
            var teamRows = 0;
            foreach (var contact in teams ?? [])
            {
                // A contact without a team, of another type or without members fails the pattern.
                // At least two members are required because the player is taken out later: a team
                // of 2 leaves one to challenge, a team of 1 would leave nobody.
                if (contact.Team is not { Type: TeamType, Members.Length: > 1 }) continue;
                if (CreateSocialButton(buttonPrefab, teamListPanel, OnClickCreateTeamChallenge, contact,
                        SocialButton.BtnType.CreateChallengeTeam) != null) teamRows++;
            }
            var friendRows = 0;
            foreach (var contact in friends ?? [])
            {
                if (contact.Friend == null) continue;
                if (CreateSocialButton(buttonPrefab, playerListPanel, OnClickCreateFriendChallenge, contact,
                        SocialButton.BtnType.CreateChallengeFriend) != null) friendRows++;
            }
            // Counts rows really made, not contacts received, so an answer whose contacts were all
            // skipped also shows the empty message.
            if (teamRows + friendRows == 0)
            {
                ShowMessage(InlineMessagePanel.EMPTY);
                return;
            }
            HideMessages();
            contactListPanel?.SetActive(true);
            teamListPanel?.SetActive(teamRows > 0);
            playerListPanel?.SetActive(friendRows > 0);
        });
    }

    /// <summary>
    /// Part of each StartScreen, a refresh included, so a typed stake and message are replaced by 0
    /// and the default text whenever the contacts are reloaded.
    /// </summary>
    public void Reset()
    {
        HideMessages();
        contactListPanel?.SetActive(false);
        teamListPanel?.SetActive(false);
        playerListPanel?.SetActive(false);
        if (rewardField != null) rewardField.Value = "0";
        var state = State.Instance;
        if (descriptionField != null)
            descriptionField.Value = state.PostGame
                ? Utility.Format(Lang("SCR_CHLNG_SCORED_DESCRIPTION"), state.CurrentScore)
                : Lang("SCR_CHLNG_DEFAULT_DESCRIPTION");
    }

    public void ClearLists()
    {
        if (teamListPanel != null) ClearPanel(teamListPanel);
        if (playerListPanel != null) ClearPanel(playerListPanel);
    }

    /// <summary>
    /// A missing field reads as 0. Typed "250" gives 250, while "3000000000" exceeds the largest
    /// 32-bit integer, 2147483647, and gives 0.
    /// </summary>
    public int GetCoinsText() => GetInt(rewardField?.Value);

    public string GetDescriptionText() => descriptionField?.Value ?? "";

    /// <summary>A decimal integer, 0 when the text is none (empty, not a number, or beyond 32 bits).</summary>
    public static int GetInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public void OnClickCreateTeamChallenge(SocialContact contact, int option, SocialButton.GenericDelegate? callback)
    {
        var me = SignedIn.PlayerId;
        // The member list can include the player, who must not end up among the challenged.
        Create((contact.Team?.Members ?? []).Where(m => m.Id != me).ToArray(), callback);
    }

    public void OnClickCreateFriendChallenge(SocialContact contact, int option, SocialButton.GenericDelegate? callback) =>
        Create(contact.Friend != null ? [contact.Friend] : [], callback);

    /// <summary>
    /// Shared end of both click handlers. The blocker stays up until the answer; then the popup is
    /// hidden and the row is told None before success is looked at, so a failure also frees the row
    /// for another try.
    /// </summary>
    private void Create(UserVO[] challenged, SocialButton.GenericDelegate? callback)
    {
        if (_game == null) return;
        PopupBlocker(Lang("SCR_CHLNG_CREATE_CHALLENGE_PENDING"));
        var details = new ChallengeVO
        {
            Game = _game,
            Challenged = challenged,
            Coins = GetCoinsText(),
            Name = (_data ?? Data.Instance).GetTopic(_game.TopicId)?.Name,
            Message = GetDescriptionText(),
        };
        // Taken now, with the game, because the state and the field may have changed by the time
        // the answer arrives; the challenge is finished by the path it was started on.
        var postGame = State.Instance.PostGame;
        var played = _game;
        (_challenge ?? Challenge.Instance).CreateChallenge(details, (success, message, created) =>
        {
            PopupHide();
            callback?.Invoke(SocialButton.BtnName.None);
            // Success without a challenge counts as failure, since both paths below need the
            // created object.
            if (!success || created == null)
            {
                PopupMessage(GetError(message, true));
                return;
            }
            var state = State.Instance;
            if (!postGame)
            {
                state.CreatedChallenge = created;
                // Back first: the screen gone back to may close what is open when it opens.
                Service.Screen.Instance.Back(false);
                PopupMessage(Lang("SCR_CHLNG_CREATE_CHALLENGE_SUCCESS"));
                return;
            }
            // The score travels inside the challenge, so it has to be set before UpdateChallenge
            // is called.
            created.Scores = [new Result { Score = state.CurrentScore }];
            Challenge.Instance.UpdateChallenge(played.Experience, played.Coins, created, (submitted, code) =>
            {
                // Leaves whether or not the score was taken: the challenge already exists, and
                // another click on a row here would create a second one.
                Service.Screen.Instance.Back(false);
                // A refused score is said, not hidden: the challenge stands without it.
                PopupMessage(submitted ? Lang("SCR_CHLNG_CREATE_CHALLENGE_SUCCESS") : GetError(code, true));
            });
        });
    }
}
