/*
 * Fills and colours the title bar and sends its back click to Screen. Awake looks up the child
 * objects and puts the bar into its closed look, Start subscribes to the profile's brand event,
 * and OnDestroy unsubscribes. SetTitle and UpdateBrand run Initialize themselves when they are
 * called before Awake.
 */
using Vantro;
using Vantro.Service;

/// <summary>The title bar: the screen's title and a back button shown while there is somewhere to go back to.</summary>
public class TitleBar : VantroBar
{
    private Vantro.Service.Screen? _screen;
    private Profile? _profile;

    public SceneObject? backBtn;
    public LocalisationGetterTMP? title;
    public Image? titleBarImage;
    public Image? backBtnImage;

    protected override void Awake()
    {
        Initialize();
        _screen = Vantro.Service.Screen.Instance;
    }

    public override void Initialize()
    {
        backBtn = ChildObject("GoBack");
        title = Child<LocalisationGetterTMP>("Title");
        titleBarImage = GetComponent<Image>();
        backBtnImage = backBtn?.GetComponent<Image>();
        var label = Child<Text>("Title");
        if (label != null && Config.ready)
        {
            label.Color = Config.fontColorPrimary;
            SetFont(label);
        }
        if (Config.ready) SetColor(Config.titleBarColor);
        coreTween = GetComponent<PanelTween>();
        initialized = true;
        // Needs coreTween from above; a bar already marked as showing is left alone.
        StartHidden();
    }

    protected override void Start()
    {
        UpdateBrand();
        _profile = Profile.Instance;
        _profile.EventUpdateBrand += UpdateBrand;
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the same instance that Start subscribed to; the field is null if Start
        // never ran.
        if (_profile != null) _profile.EventUpdateBrand -= UpdateBrand;
    }

    protected override void Update()
    {
        // Polled each frame, because the history changes without any call to this class: one
        // recorded key hides the button, two show it.
        if (_screen != null) backBtn?.SetActive(_screen.HasBack());
    }

    public void SetTitle(string? text)
    {
        if (!initialized) Initialize();
        title?.ChangeText(text);
    }

    public void SetColor(Color colour)
    {
        if (titleBarImage != null) titleBarImage.Color = colour;
        if (backBtnImage != null) backBtnImage.Color = colour;
    }

    public void UpdateBrand()
    {
        if (!initialized) Initialize();
        if (!Config.ready) return;
        SetColor(Config.titleBarColor);
        var label = Child<Text>("Title");
        if (label != null)
        {
            label.Color = Config.fontColorPrimary;
            SetFont(label);
        }
        if (Brand.Instance.GetBrand is not { } brand || titleBarImage == null) return;
        // A missing or non-string entry keeps the configured colour set above.
        if (brand.Items?.GetValueOrDefault("titlebarcolor") is not string value) return;
        try
        {
            SetColor(Utility.HexToColor(value));
        }
        catch (FormatException)
        {
            // a brand colour that is no colour keeps the configured one
        }
    }

    /// <summary>
    /// Passing false keeps Screen's check: on PROFILE_SELF with a subscriber, SelfScreenCheckEvent
    /// is raised and the history is not popped.
    /// </summary>
    public void OnClickBackBtn()
    {
        Audio.Instance?.PlaySfx(Sfxs.CLICK_BUTTON);
        (_screen ?? Vantro.Service.Screen.Instance).Back(false);
    }
}
