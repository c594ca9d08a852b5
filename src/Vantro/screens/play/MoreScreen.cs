using Platform.Device;
using Vantro.Controller.Overlay;
using Vantro.Service;
using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// The more menu: the configured rows that suit the current brand, rebuilt on every opening (so a brand linked
/// since shows at once), and the version text. A row leads to a screen, a web page, the settings popup or a text
/// page, or is only a separating line.
/// </summary>
public class MoreScreen : Screen
{
    /// <summary>The row template (set on the screen's template).</summary>
    public Template? buttonMoreScreenPrefab;
    /// <summary>The rows on screen, in order.</summary>
    public List<ButtonMoreScreen> buttonMoreScreens = new();
    private SceneObject? _panel;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        if (buttonMoreScreenPrefab == null) Log.Warning("MoreScreen: Missing reference to buttonMoreScreenPrefab.");
        _panel = ChildObject("Panel");
        var version = Child<Text>("Panel/VersionText");
        if (version != null)
        {
            version.Color = Config.fontColorPrimary;
            version.Value = "Version " + VantroSDK.versionNum;
        }
        AddEasyTween(GetComponent<PanelTween>());
        AddEasyTween(_panel?.GetComponent<PanelTween>());
        CreateButtonMoreScreens();
    }

    public override void Open()
    {
        if (!initialized) Initialize();
        CreateButtonMoreScreens();
    }

    protected override void OnDestroy()
    {
        foreach (var row in buttonMoreScreens)
            if (row.Exists()) row.EventClick -= HandleClick;
    }

    public void CreateButtonMoreScreens()
    {
        var brand = Service.Brand.Instance.GetBrand;
        foreach (var row in buttonMoreScreens)
        {
            if (!row.Exists()) continue;
            row.EventClick -= HandleClick;
            SceneObject.DestroyImmediate(row.SceneObject);
        }
        buttonMoreScreens = new List<ButtonMoreScreen>();
        if (buttonMoreScreenPrefab == null || _panel == null) return;
        foreach (var vo in Config.moreScreenVOs ?? [])
        {
            if (!IsShown(vo, brand)) continue;
            var row = buttonMoreScreenPrefab.Instantiate(_panel.Transform).GetComponent<ButtonMoreScreen>();
            if (row == null) continue;
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.SetData(vo);
            row.EventClick += HandleClick;
            buttonMoreScreens.Add(row);
        }
    }

    /// <summary>A row without a brand always shows; "none" only while no brand is current; else only while that very brand is.</summary>
    public static bool IsShown(MoreScreenVO row, Vantro.ValueObject.Brand? current) => row.brand switch
    {
        "" => true,
        "none" => current == null,
        _ => current != null && current.Name == row.brand,
    };

    public void HandleClick(MoreScreenVO? row)
    {
        switch (row?.type)
        {
            case MoreScreenTypes.SCREEN:
                Service.Screen.Instance.GoTo(row.target, true);
                break;
            case MoreScreenTypes.URL:
                // only absolute http and https addresses leave the app
                if (DeviceInfo.TryWebAddress(row.target, out _)) DeviceSettings.OpenUrl(row.target);
                else Log.Warning("MoreScreen: \"" + row.btnText + "\" names no web address; nothing opened.");
                break;
            case MoreScreenTypes.SETTINGS:
                PopupSystem.Instance?.OnClickSettings();
                break;
            case MoreScreenTypes.TEXT_SCROLL:
                State.Instance.CurrentTextScroll = row.textScroll;
                Service.Screen.Instance.GoTo(ScreenNames.TEXT_SCROLL, true);
                break;
        }
    }
}
