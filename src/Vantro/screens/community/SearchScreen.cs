/*
 * Looks up players by name and lets the learner send a friend request from a result row. Open
 * builds the screen on first use and empties it; OnClickSearch checks the typed term and hands it
 * to SearchPlayers, whose callback fills resultPanel or shows a message in its place. A click on a
 * row comes back through OnClickButton, which sends the request behind a blocking popup. The
 * services are cached by Initialize, and the methods fall back to the singletons when the cached
 * field is still null.
 */
using Vantro.Service;
using Vantro.ValueObject;
using SocialService = Vantro.Service.Social;

namespace Vantro.Controller.Social;

/// <summary>
/// The player search ("socialSearch"): the friend QR scanner row, a search box, and the players found with a plus
/// button that sends a friend request.
/// </summary>
public class SearchScreen : ListScreen
{
    public SceneObject? searchPanel;
    public SceneObject? resultPanel;
    public SceneObject? qrMenuPanel;
    public Template? searchBoxPrefab;
    public Template? resultBtnPrefab;
    public Template? qrMenuPrefab;
    public Sprite? qrMenuSprite;

    private State? _state;
    private SocialService? _social;
    private Service.Screen? _screen;
    private SearchBox? _searchBox;

    /// <summary>
    /// Guarded by the initialized flag, because a second run would add another QR row and another
    /// search box. A missing template or sprite is logged here and the setup goes on without it.
    /// </summary>
    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _state = State.Instance;
        _social = SocialService.Instance;
        _screen = Service.Screen.Instance;
        AddEasyTween(GetComponent<Platform.Animation.PanelTween>());
        const string content = "ScrollingPanel/ViewportPanel/ContentPanel/";
        messagesPanel = ChildObject(content + "MessagePanel");
        searchPanel = ChildObject(content + "SearchPanel");
        resultPanel = ChildObject(content + "ResultsPanel");
        qrMenuPanel = ChildObject(content + "QRPanel");
        if (searchBoxPrefab == null) Log.Error("SearchScreen: Reference not found for searchBoxPrefab.");
        if (resultBtnPrefab == null) Log.Error("SearchScreen: Reference not found for resultBtnPrefab.");
        if (messagesPrefab == null) Log.Error("SearchScreen: Reference not found for messagesPrefab.");
        if (qrMenuSprite == null) Log.Error("SearchScreen: Reference not found for qrMenuSprite.");
        // The QR row exists only when the SDK flag is set; otherwise qrMenuPanel gets no row.
        if (VantroSDK.isQRScanner)
            CreateMenuRow(qrMenuPrefab, qrMenuPanel, OnQRClick, qrMenuSprite, "SCR_SOCIAL_MAIN_QRSCANNER");
        _searchBox = PlaceTemplate<SearchBox>("SearchScreen.Initialize()", searchBoxPrefab, searchPanel);
        _searchBox?.SetData(OnClickSearch, "SCR_SCL_INV_SEARCH_PLACEHOLDER");
        SetUpMessages("SCR_SCL_SRCH_PENDING", "SCR_SCL_SRCH_EMPTY", "SCR_SCL_SRCH_FAILED");
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        Reset();
        _searchBox?.Focus();
    }

    /// <summary>
    /// Also empties the search box, so a caller that still needs the typed term must have read it
    /// first, as OnClickSearch does.
    /// </summary>
    public void Reset()
    {
        _searchBox?.SetInputFieldText("");
        ShowMessage(null);
        if (resultPanel != null) ClearPanel(resultPanel);
    }

    /// <summary>The term without blanks at its ends; one of more than 3 characters is searched for.</summary>
    public static string? SearchTerm(string typed)
    {
        // Blanks are cut before counting: " Anna " becomes "Anna", 4 characters, and is searched
        // for, while "Ann  " becomes "Ann" and gives null.
        var term = typed.Trim();
        return term.Length > 3 ? term : null;
    }

    public void OnClickSearch()
    {
        // A missing search box ends like a term that is too short: the popup is shown and nothing
        // is sent.
        var term = _searchBox != null ? SearchTerm(_searchBox.GetSearchTerm()) : null;
        if (term == null)
        {
            PopupMessage(Lang("POPUP_SEARCH_TOO_SHORT"));
            return;
        }
        (_state ?? State.Instance).SearchTerm = term;
        SearchPlayers(term);
    }

    public void SearchPlayers(string term)
    {
        Reset();
        // Must follow Reset, which sets the message to null.
        ShowMessage(InlineMessagePanel.LOADING);
        (_social ?? SocialService.Instance).FindPlayerByUserName(term, (success, _, players) =>
        {
            // The answer can arrive after the screen is gone, and its panels must not be touched
            // then.
            if (IsDestroyed) return;
            // Cleared again although Reset did so before the request, since an earlier search may
            // have answered and added rows in the meantime.
            if (resultPanel != null) ClearPanel(resultPanel);
            if (!success)
            {
                ShowMessage(InlineMessagePanel.FAILED);
                return;
            }
            var rows = 0;
            // A null player list counts as empty, and a row that could not be created is not
            // counted, so zero rows leads to the empty message in both cases.
            foreach (var player in players ?? [])
                if (CreateSocialButton(resultBtnPrefab, resultPanel, OnClickButton, new SocialContact { Friend = player },
                        SocialButton.BtnType.SearchResult) != null) rows++;
            if (rows == 0)
            {
                ShowMessage(InlineMessagePanel.EMPTY);
                return;
            }
            HideMessages();
            resultPanel?.SetActive(true);
        });
    }

    public void OnClickButton(SocialContact contact, int option, SocialButton.GenericDelegate? done)
    {
        if (contact.Friend == null) return;
        PopupBlocker(Lang("SCR_SCL_SRCH_ADD_PENDING"));
        (_social ?? SocialService.Instance).CreateFriendRequest(contact.Friend, (success, message) =>
        {
            PopupHide();
            // The row gets None whether the request succeeded or failed; the two outcomes differ
            // in the popup that follows.
            done?.Invoke(SocialButton.BtnName.None);
            if (success) PopupMessage(Lang("SCR_SCL_SRCH_ADD_SUCCESS"));
            else ShowError(message);
        });
    }

    public void OnQRClick()
    {
        // Without a camera the learner stays here and is told why.
        if (Platform.Media.CameraController.HasCamera) (_screen ?? Service.Screen.Instance).GoTo(ScreenNames.SOCIAL_QRCODE, true);
        else PopupMessage(Lang("POPUP_SEARCH_QR_NO_CAMERA"));
    }
}
