/*
 * A screen fills the row through one of two SetData overloads, one for contacts and one for
 * requests. Each calls Reset, then FlipRight to lay out the right-hand side for the kind, then
 * stores the actions and texts. The right-hand buttons run whatever _onDecline, _onAccept and
 * _onPlus hold when pressed. Actions built by Spin call StartedLoading before the handler and pass
 * FinishedLoading as the callback that ends the wait. The stored _type and id steer later calls
 * such as FinishedLoading and OnClickPlayerIcon.
 */
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>
/// The row of every friends and teams list. The row does no backend work: a press hands the contact or request,
/// an option and a completion callback to the screen's handler, shows a spinner until the handler calls back, then
/// restores its buttons.
/// </summary>
public class SocialButton : Element
{
    /// <summary>
    /// The kind selects the layout in FlipRight and the actions in a SetData overload, so a new
    /// kind needs a case in both.
    /// </summary>
    public enum BtnType
    {
        None = 0,
        FriendContact = 1,
        FriendRequest = 2,
        TeamContact = 3,
        TeamRequest = 4,
        CreateChallengeFriend = 5,
        CreateChallengeTeam = 6,
        ManageTeamPlayer = 7,
        SearchResult = 8,
    }

    /// <summary>
    /// Names a right-hand button for ShowSpecificRightButton. None matches no button and leaves
    /// them as they are.
    /// </summary>
    public enum BtnName
    {
        None = 0,
        Plus = 1,
        Accept = 2,
        Decline = 3,
    }

    public delegate void GenericDelegate(BtnName code);

    /// <summary>
    /// The option tells the handler what was pressed: for ManageTeamPlayer, 0 is decline and 1 is
    /// plus. The callback is null for a tap on a team row, which shows no spinner.
    /// </summary>
    public delegate void ContactDelegate(SocialContact contact, int option, GenericDelegate? callback);

    /// <summary>
    /// Option 0 is decline and 1 is accept.
    /// </summary>
    public delegate void RequestDelegate(SocialRequest request, int option, GenericDelegate? callback);

    private Audio? _audio;
    public string id = "";
    public Button? menuButton;
    public SceneObject? iconPanel;
    public SceneObject? iconFitterPanel;
    public Template? playerIconPrefab;
    public Text? mainText;
    public Text? subtitleText;
    public LocalisationGetterTMP? subtitleLG;
    public SceneObject? loadingSpinner;
    public CanvasGroup? buttonPanel;
    public Button? declineButton;
    public Button? acceptButton;
    public Button? plusButton;
    public SceneObject? teamPanel;
    public Text? teamCountTMP;
    public SceneObject? arrowPanel;
    private BtnType _type;

    // The actions of the right-hand buttons for the current fill: one listener per button, bound once, so a row
    // filled again acts once per press.
    private Action? _onDecline;
    private Action? _onAccept;
    private Action? _onPlus;
    private bool _rightListenersBound;

    public BtnType Type => _type;

    /// <summary>
    /// Finds the parts by child path, so renaming a child in the template leaves its field null and
    /// that part is skipped. playerIconPrefab is not looked up here and has to be assigned from
    /// outside; without it the row works but gets no player icon.
    /// </summary>
    public override void Initialize()
    {
        initialized = true;
        sprites = LoadSheet("Images/Menu/Common/Common");
        _audio = Audio.Instance;
        menuButton = GetComponent<Button>();
        iconPanel = ChildObject("IconPanel");
        iconFitterPanel = ChildObject("IconPanel/IconImage/IconFitterPanel");
        mainText = Child<Text>("TextPanel/MainText");
        subtitleText = Child<Text>("TextPanel/SubtitleText");
        subtitleLG = Child<LocalisationGetterTMP>("TextPanel/SubtitleText");
        loadingSpinner = ChildObject("ControlPanel/LoadingSpinner");
        buttonPanel = Child<CanvasGroup>("ControlPanel/ButtonPanel");
        declineButton = Child<Button>("ControlPanel/ButtonPanel/DeclineButton");
        acceptButton = Child<Button>("ControlPanel/ButtonPanel/AcceptButton");
        plusButton = Child<Button>("ControlPanel/ButtonPanel/PlusButton");
        teamPanel = ChildObject("ControlPanel/TeamPanel");
        teamCountTMP = Child<Text>("ControlPanel/TeamPanel/MemberCountPanel/TeamCount");
        arrowPanel = ChildObject("ControlPanel/TeamPanel/ArrowPanel");
        if (playerIconPrefab == null) Log.Warning("SocialButton: Null reference for playerIconPrefab.");
        SetFont(mainText);
        SetFont(subtitleText);
        SetFont(teamCountTMP);
        // Names and team names are what players typed: shown as typed, never as markup.
        if (mainText != null) mainText.RichText = false;
        var linebreak = ChildObject("Linebreak");
        // Rows with a Linebreak child take the configured font colour whether or not line breaks
        // are on. With them on, the row's own image is also swapped for the clear sprite.
        if (linebreak != null)
        {
            var own = GetComponent<Image>();
            if (Config.buttonLinebreaks && own != null) own.Sprite = GetSprite("clear");
            linebreak.SetActive(Config.buttonLinebreaks);
            foreach (var label in new[] { mainText, subtitleText, teamCountTMP })
                if (label != null) label.Color = Config.fontColorPrimary;
        }
        BindRightButtons();
    }

    /// <summary>
    /// The listeners read the action fields at press time, so refilling a row just replaces the
    /// fields. The guard matters because Initialize can run again and would otherwise add second
    /// listeners.
    /// </summary>
    private void BindRightButtons()
    {
        if (_rightListenersBound) return;
        _rightListenersBound = true;
        declineButton?.OnClick.AddListener(() => _onDecline?.Invoke());
        acceptButton?.OnClick.AddListener(() => _onAccept?.Invoke());
        plusButton?.OnClick.AddListener(() => _onPlus?.Invoke());
    }

    /// <summary>Clears the row: no row tap, right-hand parts hidden, no subtitle, no right-hand actions.</summary>
    public void Reset()
    {
        if (!initialized) Initialize();
        if (menuButton != null)
        {
            // Row taps, unlike the right-hand buttons, are added as new listeners on each fill, so
            // the old ones have to go.
            menuButton.OnClick.RemoveAllListeners();
            menuButton.Enabled = false;
        }
        teamPanel?.SetActive(false);
        buttonPanel?.SceneObject.SetActive(false);
        declineButton?.SceneObject.SetActive(false);
        acceptButton?.SceneObject.SetActive(false);
        plusButton?.SceneObject.SetActive(false);
        // The button listeners stay bound, so an action left here would still act on the previous
        // contact or request.
        _onDecline = _onAccept = _onPlus = null;
        if (subtitleLG != null)
        {
            subtitleLG.ChangeText("");
            subtitleLG.Enabled = false;
        }
    }

    /// <summary>
    /// Puts the right-hand side into a common base state, then shows what the kind needs. A kind
    /// without a case, such as None, keeps buttons, team panel and spinner hidden.
    /// </summary>
    public void FlipRight(BtnType theType)
    {
        if (!initialized) Initialize();
        buttonPanel?.SceneObject.SetActive(false);
        teamPanel?.SetActive(false);
        loadingSpinner?.SetActive(false);
        arrowPanel?.SetActive(true);
        var layout = teamPanel?.GetComponent<HorizontalLayoutGroup>();
        // Undoes the padding that an earlier CreateChallengeTeam fill may have left on the same
        // row.
        if (layout != null) layout.Padding = WithRight(layout.Padding, 0);
        switch (theType)
        {
            case BtnType.FriendContact:
                ShowButtons(decline: true, accept: false, plus: false);
                break;
            case BtnType.FriendRequest:
            case BtnType.TeamRequest:
                ShowButtons(decline: true, accept: true, plus: false);
                break;
            case BtnType.TeamContact:
                teamPanel?.SetActive(true);
                break;
            case BtnType.CreateChallengeFriend:
                ShowButtons(decline: false, accept: false, plus: true);
                break;
            case BtnType.CreateChallengeTeam:
                teamPanel?.SetActive(true);
                arrowPanel?.SetActive(false);
                // Pads the right edge by 20 in this layout, where the arrow is hidden.
                if (layout != null) layout.Padding = WithRight(layout.Padding, 20);
                break;
            case BtnType.ManageTeamPlayer:
            case BtnType.SearchResult:
                // Unlike ShowButtons, this does not touch decline and accept. It relies on the
                // Reset in SetData having hidden them, so that plus shows alone.
                buttonPanel?.SceneObject.SetActive(true);
                plusButton?.SceneObject.SetActive(true);
                break;
        }
    }

    private void ShowButtons(bool decline, bool accept, bool plus)
    {
        buttonPanel?.SceneObject.SetActive(true);
        declineButton?.SceneObject.SetActive(decline);
        acceptButton?.SceneObject.SetActive(accept);
        plusButton?.SceneObject.SetActive(plus);
    }

    /// <summary>
    /// The constructor takes left, right, top, bottom; the other three sides are carried over.
    /// </summary>
    private static RectOffset WithRight(RectOffset p, int right) => new(p.Left, right, p.Top, p.Bottom);

    public void ShowLeft(bool shouldShow) => iconPanel?.SetActive(shouldShow);

    public void ShowSubtitle(bool shouldShow) => subtitleText?.SceneObject.SetActive(shouldShow);

    /// <summary>
    /// With flipOtherButtons the other two buttons get the opposite state: (Accept, true, true)
    /// shows accept and hides plus and decline, while (Accept, false, true) does the reverse.
    /// Without it just the named button changes.
    /// </summary>
    public void ShowSpecificRightButton(BtnName btnName, bool shouldShow, bool flipOtherButtons)
    {
        var buttons = new Dictionary<BtnName, Button?>
        {
            [BtnName.Plus] = plusButton, [BtnName.Accept] = acceptButton, [BtnName.Decline] = declineButton,
        };
        if (!buttons.TryGetValue(btnName, out var named)) return;
        named?.SceneObject.SetActive(shouldShow);
        if (!flipOtherButtons) return;
        foreach (var (name, button) in buttons)
            if (name != btnName) button?.SceneObject.SetActive(!shouldShow);
    }

    public void StartedLoading()
    {
        loadingSpinner?.SetActive(true);
        if (buttonPanel == null) return;
        // The panel is made invisible but stays active, so each button keeps its own shown or
        // hidden state for FinishedLoading. Blocking raycasts and interaction stops a second press
        // while the request is pending.
        buttonPanel.Alpha = 0;
        buttonPanel.BlocksRaycasts = false;
        buttonPanel.Interactable = false;
    }

    public void FinishedLoading(BtnName code)
    {
        loadingSpinner?.SetActive(false);
        if (buttonPanel != null)
        {
            buttonPanel.Alpha = 1;
            buttonPanel.BlocksRaycasts = true;
            buttonPanel.Interactable = true;
        }
        // The handler's code names the button to offer next. Decline, for example, swaps plus for
        // decline, so a member just added can be taken out again; None keeps the current button.
        if (_type == BtnType.ManageTeamPlayer) ShowSpecificRightButton(code, true, true);
    }

    /// <summary>Fills a contact row (kinds 1, 3, 5, 6, 7, 8).</summary>
    public void SetData(ContactDelegate? onClickFunction, SocialContact? newContact, BtnType newType)
    {
        // Reset has to come before FlipRight, which leaves decline and accept untouched for some
        // kinds.
        Reset();
        ShowLeft(true);
        ShowSubtitle(false);
        FlipRight(newType);
        _type = newType;
        // The row then stays laid out for its kind but has no actions.
        if (newContact == null) return;
        // A direct friend wins over the team's owner; with neither, the id becomes empty.
        var person = newContact.Friend ?? newContact.Team?.Owner;
        id = person?.Id ?? "";
        var contact = newContact;

        // Builds a press action for one option. The spinner starts before the handler is called,
        // because a handler that calls back at once would otherwise finish loading before it began
        // and leave the spinner on.
        Action Spin(int option) => () =>
        {
            PlayKey();
            StartedLoading();
            onClickFunction?.Invoke(contact, option, FinishedLoading);
        };

        switch (newType)
        {
            case BtnType.FriendContact:
                // Opening the profile bypasses the screen's handler. The id is read at tap time
                // and stored before GoTo, so it is in place when navigation starts.
                BindRow(() =>
                {
                    PlayKey();
                    VantroSDK.playerStoredId = id;
                    Service.Screen.Instance.GoTo("friendProfileScreen", true);
                });
                _onDecline = Spin(0);
                SetName(person?.DisplayName);
                MakePlayerIcon(id);
                break;
            case BtnType.TeamContact:
            case BtnType.CreateChallengeTeam:
                BindRow(() =>
                {
                    PlayKey();
                    // No callback is passed, as a row tap starts no spinner that would need
                    // ending.
                    onClickFunction?.Invoke(contact, 0, null);
                });
                SetName(contact.Team?.Name);
                // A missing team or member list shows as 0.
                if (teamCountTMP != null)
                    teamCountTMP.Value = (contact.Team?.Members?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            case BtnType.CreateChallengeFriend:
                _onPlus = Spin(0);
                SetName(person?.DisplayName);
                MakePlayerIcon(id);
                break;
            case BtnType.ManageTeamPlayer:
                // Both actions are set although FlipRight shows just plus at first. Decline
                // becomes reachable when FinishedLoading or ShowSpecificRightButton reveals it.
                _onDecline = Spin(0);
                _onPlus = Spin(1);
                SetName(person?.DisplayName);
                MakePlayerIcon(id);
                break;
            case BtnType.SearchResult:
                var spin = Spin(0);
                _onPlus = () =>
                {
                    // Checked at press time, not at fill time, so a friendship made since the row
                    // was filled counts. An existing friend gets the popup, with no spinner and no
                    // call to the handler.
                    if (Service.Social.Instance.CheckIfFriend(person))
                    {
                        PlayKey();
                        PopupMessage(Utility.Lang("POPUP_QR_ALREADY_FRIEND"));
                        return;
                    }
                    spin();
                };
                SetName(person?.DisplayName);
                MakePlayerIcon(id);
                break;
            default:
                // None and the two request kinds end here, and the row gets no actions.
                Log.Warning("SocialButton: Received an invalid button type of: " +
                            (Enum.IsDefined(newType) ? newType.ToString() : ((int)newType).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                break;
        }
    }

    /// <summary>Fills a request row (kinds 2, 4).</summary>
    public void SetData(RequestDelegate? onClickFunction, SocialRequest? newRequest, BtnType newType)
    {
        Reset();
        ShowLeft(true);
        ShowSubtitle(true);
        FlipRight(newType);
        _type = newType;
        if (newRequest == null) return;
        var request = newRequest;

        Action Spin(int option) => () =>
        {
            PlayKey();
            StartedLoading();
            onClickFunction?.Invoke(request, option, FinishedLoading);
        };

        switch (newType)
        {
            // Shows the team's name, not the requester's, and builds no player icon.
            case BtnType.TeamRequest:
                _onDecline = Spin(0);
                _onAccept = Spin(1);
                SetName(request.Team?.Name);
                SetSubtitle("SCR_SCL_LIST_REQUEST_SUBTITLE_TEAM");
                break;
            case BtnType.FriendRequest:
                _onDecline = Spin(0);
                _onAccept = Spin(1);
                SetName(request.Requester?.DisplayName);
                id = request.Requester?.Id ?? "";
                SetSubtitle("SCR_SCL_LIST_REQUEST_SUBTITLE_FRIEND");
                MakePlayerIcon(id);
                break;
            default:
                // Contact kinds passed with a request end here.
                Print("Got an invalid type (requests).");
                break;
        }
    }

    /// <summary>
    /// Adds a listener without removing older ones, so it depends on Reset having run first; two
    /// calls in one fill would make a tap act twice.
    /// </summary>
    private void BindRow(Action action)
    {
        if (menuButton == null) return;
        menuButton.Enabled = true;
        menuButton.OnClick.AddListener(action);
    }

    private void SetName(string? name)
    {
        if (mainText != null) mainText.Value = name ?? "";
    }

    private void SetSubtitle(string key)
    {
        if (subtitleLG == null) return;
        // Reset disabled the getter, so it is enabled again before it receives the new key.
        subtitleLG.Enabled = true;
        subtitleLG.ChangeText(key);
    }

    /// <summary>
    /// Falls back to the current instance if there was none when Initialize cached it.
    /// </summary>
    private void PlayKey() => (_audio ?? Audio.Instance)?.PlaySfx(Sfxs.CLICK_BUTTON);

    public PlayerIcon? MakePlayerIcon(string playerId)
    {
        if (playerIconPrefab == null || iconFitterPanel == null) return null;
        // Empties the holder first, so refilling a row does not stack icons.
        ClearPanel(iconFitterPanel);
        var icon = PlaceTemplate<PlayerIcon>("Element.CreatePlayerIcon()", playerIconPrefab, iconFitterPanel);
        // A tap on the icon is the row's to answer (OnClickPlayerIcon of the row, by row kind), not the icon's own.
        var iconButton = icon?.GetComponent<Button>();
        if (iconButton != null) iconButton.Enabled = false;
        icon?.SetData(playerId, null);
        return icon;
    }

    public void SetIcon(Sprite? sprite)
    {
        var image = Child<Image>("IconPanel/IconImage");
        if (image == null) return;
        image.Sprite = sprite;
        // The holder is see-through until it is given an icon of its own.
        image.Color = sprite != null ? Platform.Color.White : image.Color with { A = 0 };
    }

    public void OnClickPlayerIcon()
    {
        PlayKey();
        // Other kinds answer with the sound alone, including CreateChallengeFriend and
        // ManageTeamPlayer, which do show an icon.
        if (_type is not (BtnType.FriendContact or BtnType.FriendRequest or BtnType.SearchResult)) return;
        VantroSDK.playerStoredId = id;
        Service.Screen.Instance.GoTo("friendProfileScreen", true);
    }
}
