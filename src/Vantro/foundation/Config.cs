/*
 * Turns a JSON resource into static fields that hold the app's fonts, colours, feature switches,
 * allowances and lists. Initialize calls Load, converts the expected format errors into a false
 * answer, and reports through the callback before it returns. Load writes straight into the static
 * fields as it goes, so the order of its steps decides what has changed when a read stops midway.
 * The scene component is optional: it only supplies the font names that the chosen font key maps
 * to. ResetStatics, hooked to the engine's reset event, puts the shared state back to its starting
 * values.
 */
using System.Collections;
using Vantro.Service;
using Vantro.ValueObject;
using Color = Platform.Color;

/// <summary>
/// The tenant's look and screen options, read from the resource "Data/config" by <see cref="Initialize"/> each
/// time the menu scene starts. Values are class-wide so every screen reads them directly. Fonts are named: the
/// four font fields of the component name the text renderer's fonts, and <see cref="fontPrimary"/> holds one of them.
/// </summary>
public class Config : Behaviour
{
    /// <summary>
    /// Receives the result of a load. It runs on the caller's stack inside Initialize, not later.
    /// </summary>
    public delegate void GenericResponseDelegate(bool successful);

    /// <summary>
    /// These four constants serve twice: as the values accepted for "fontPrimary" in the config,
    /// and as the default font names when no component overrides them.
    /// </summary>
    public const string OPEN_SANS = "openSans";
    public const string ROBOTO = "roboto";
    public const string YUANTI = "yuanti";
    public const string SOURCE_SANS_PRO = "sourceSansPro";

    /// <summary>
    /// The component that woke first. Read it through Instance, which also checks that it still
    /// exists.
    /// </summary>
    private static Config? instance;

    /// <summary>True once a load completed; never cleared.</summary>
    public static bool ready;

    // the four fonts of the scene component (font names of the text renderer)
    public string? fontOpenSans = OPEN_SANS;
    public string? fontRoboto = ROBOTO;
    public string? fontYuanti = YUANTI;
    public string? fontSourceSansPro = SOURCE_SANS_PRO;

    /// <summary>
    /// Null until a load recognises the font key, so readers need to allow for null before that.
    /// </summary>
    public static string? fontPrimary;

    /// <summary>
    /// The colours named in RequiredColours are assigned by name through SetColour;
    /// gameResultBgColor and gameResultLinebreakColor are optional and set directly in Load.
    /// </summary>
    public static Color fontColorPrimary;
    public static Color fontColorButtons;
    public static Color fontColorSecondary;
    public static Color fontColorSecondaryButtons;
    public static Color fontColorNewsChallengesTab;
    public static Color fontColorInsights;
    public static Color fontColorProfile;
    public static Color footer;
    public static Color footerSelected;
    public static Color colorPrimary;
    public static Color colorPrimaryRollover;
    public static Color colorSecondary;
    public static Color colorSecondaryRollover;
    public static Color colorSettings;
    public static Color colorShopPrice;
    public static Color colorGameButton;
    public static Color textCancelButton;
    public static Color colorCancelButton;
    public static Color textScrollColor;
    public static Color titleBarColor;
    public static Color searchBarColor;
    public static Color gameLauncherBgColor;
    public static Color gameResultBgColor;
    public static Color gameResultLinebreakColor;

    public static string headerImage = "";
    public static string recommendedActivityId = "";

    public static bool upNextTab;
    public static bool buttonLinebreaks;
    public static bool scheduleTab;
    public static bool introBeforeRegistration;
    public static bool introAfterRegistration;
    public static bool hasStatus;
    public static bool radialBar;
    public static bool hasSpeechBubble;
    public static bool notYetVisible;
    public static bool coinsVisible;
    public static bool hasChallenges;
    public static bool hasSocial;

    public static int practiceAllowance;
    public static int placementAllowance;
    public static int highlightScene;

    /// <summary>
    /// The three collections are null until a load reaches them, and each load replaces them with
    /// new objects, so a reference kept from an earlier load goes stale.
    /// </summary>
    public static List<Language>? languages;
    public static List<MoreScreenVO>? moreScreenVOs;
    public static Dictionary<string, LinkVO>? linkVOs;

    /// <summary>
    /// Drives both loading and resetting. A new required colour needs a field, an entry here and a
    /// case in SetColour, with the same spelling as the JSON key.
    /// </summary>
    private static readonly string[] RequiredColours =
    [
        "fontColorPrimary", "fontColorButtons", "fontColorSecondary", "fontColorSecondaryButtons",
        "fontColorNewsChallengesTab", "fontColorInsights", "fontColorProfile", "footer", "footerSelected",
        "colorPrimary", "colorPrimaryRollover", "colorSecondary", "colorSecondaryRollover", "colorSettings",
        "colorShopPrice", "colorGameButton", "textCancelButton", "colorCancelButton", "textScrollColor",
        "titleBarColor", "searchBarColor", "gameLauncherBgColor",
    ];

    /// <summary>
    /// A static constructor runs once per type, so the reset handler is subscribed a single time
    /// however many components are created.
    /// </summary>
    static Config()
    {
        Engine.Resetting += ResetStatics;
    }

    /// <summary>
    /// Gives null rather than a component that no longer exists, so callers need only a null check.
    /// </summary>
    public static Config? Instance => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        // The first component to wake, or the first after the held one is gone, becomes the
        // instance. A later one destroys its whole scene object, not just itself; the held
        // instance waking again changes nothing.
        if (!instance.Exists()) instance = this;
        else if (!ReferenceEquals(instance, this)) SceneObject.DestroyImmediate(SceneObject);
    }

    /// <summary>
    /// Loads "Data/config" and answers once: true when the whole file was read. A malformed value (a required
    /// colour missing or not hexadecimal, a list missing, a boolean that is no boolean) answers false, logged;
    /// values read before it stay.
    /// </summary>
    public static void Initialize(GenericResponseDelegate? callback)
    {
        bool ok;
        try
        {
            // The filter below covers format, cast and overflow errors. Any other exception leaves
            // Initialize, and the callback is then not invoked.
            ok = Load();
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning("Unable to load config file: " + e.Message);
            ok = false;
        }
        // Set before the callback so that code run from it already sees ready as true. A failed
        // reload leaves an earlier true in place.
        if (ok) ready = true;
        // Outside the try block, so an exception thrown by the callback is not mistaken for a
        // config error.
        callback?.Invoke(ok);
    }

    private static bool Load()
    {
        // The three checks from here on return false before any field is written, so a missing or
        // unparsable resource keeps the previous settings whole.
        var text = ResourceText.Load("Data/config");
        if (text == null)
        {
            Log.Warning("Unable to load config file.");
            return false;
        }
        var parsed = Platform.Json.Json.Deserialize(text);
        if (parsed == null)
        {
            Log.Warning("Unable to parse config file.");
            return false;
        }
        // Valid JSON with another root, such as [1, 2], parses but stops here.
        if (parsed is not Dictionary<string, object?> data)
        {
            Log.Warning("Unable to parse config file into a dictionary.");
            return false;
        }

        var font = Utility.GetString(data, "fontPrimary");
        // May be null, since loading does not depend on the component; the constants then stand in
        // for its font names.
        var me = Instance;
        // For example, "roboto" gives the component's fontRoboto if there is one, else "roboto". A
        // name outside the four matches no case and leaves fontPrimary as it was, without failing
        // the load.
        switch (font)
        {
            case OPEN_SANS: fontPrimary = me != null ? me.fontOpenSans : OPEN_SANS; break;
            case ROBOTO: fontPrimary = me != null ? me.fontRoboto : ROBOTO; break;
            case YUANTI: fontPrimary = me != null ? me.fontYuanti : YUANTI; break;
            case SOURCE_SANS_PRO: fontPrimary = me != null ? me.fontSourceSansPro : SOURCE_SANS_PRO; break;
        }

        // Colours are stored one at a time: if the third is malformed, the first two are already
        // new and the others keep their old values.
        foreach (var key in RequiredColours) SetColour(key, Utility.HexToColor(Utility.GetString(data, key)));

        // Cleared first, so a colour from an earlier load does not survive when the new config
        // leaves it out.
        gameResultBgColor = default;
        gameResultLinebreakColor = default;
        var bg = Utility.GetString(data, "gameResultBgColor");
        if (bg.Length > 0) gameResultBgColor = Utility.HexToColor(bg);
        var line = Utility.GetString(data, "gameResultLinebreakColor");
        if (line.Length > 0) gameResultLinebreakColor = Utility.HexToColor(line);

        // Replaced before the items are checked, so a bad "languages" value leaves an empty list
        // here, not the earlier one.
        languages = new List<Language>();
        foreach (var item in Items(data, "languages"))
        {
            var vo = new Language();
            vo.Deserialize(item);
            languages.Add(vo);
        }
        moreScreenVOs = new List<MoreScreenVO>();
        foreach (var item in Items(data, "moreScreenVOs"))
        {
            var vo = new MoreScreenVO();
            vo.Deserialize(item);
            moreScreenVOs.Add(vo);
        }
        linkVOs = new Dictionary<string, LinkVO>();
        foreach (var item in Items(data, "linkVOs"))
        {
            var vo = new LinkVO();
            vo.Deserialize(item);
            // The indexer overwrites, so when two links share an id the later one wins, where Add
            // would throw.
            linkVOs[vo.id] = vo;
        }

        // Read after the colours and lists, so a failure in those leaves all the values below
        // unchanged.
        headerImage = Utility.GetString(data, "headerImage");
        recommendedActivityId = Utility.GetString(data, "recommendedActivityId");
        upNextTab = Utility.GetBoolean(data, "upNextTab");
        buttonLinebreaks = Utility.GetBoolean(data, "buttonLinebreaks");
        scheduleTab = Utility.GetBoolean(data, "scheduleTab");
        introBeforeRegistration = Utility.GetBoolean(data, "introBeforeRegistration");
        introAfterRegistration = Utility.GetBoolean(data, "introAfterRegistration");
        hasStatus = Utility.GetBoolean(data, "hasStatus");
        radialBar = Utility.GetBoolean(data, "radialBar");
        hasSpeechBubble = Utility.GetBoolean(data, "hasSpeechBubble");
        notYetVisible = Utility.GetBoolean(data, "notYetVisible");
        coinsVisible = Utility.GetBoolean(data, "coinsVisible");
        hasChallenges = Utility.GetBoolean(data, "hasChallenges");
        hasSocial = Utility.GetBoolean(data, "hasSocial");
        practiceAllowance = Utility.GetInt(data, "practiceAllowance");
        placementAllowance = Utility.GetInt(data, "placementAllowance");
        highlightScene = Utility.GetInt(data, "highlightScene");
        return true;
    }

    /// <summary>The objects of a list member (a null item reads as an empty object); a missing list is a format error.</summary>
    private static IEnumerable<IDictionary<string, object?>?> Items(Dictionary<string, object?> data, string key)
    {
        // A missing or null member also fails this pattern, so an empty list must be written as []
        // in the config.
        if (Utility.GetObject(data, key) is not IList list) throw new FormatException($"\"{key}\" is not a list");
        // Filled completely before returning instead of yielding, so item shapes are checked
        // before the caller adds anything. With [{...}, 5] the number throws and not even the
        // first object is added.
        var items = new List<IDictionary<string, object?>?>(list.Count);
        foreach (var item in list)
        {
            // Null keeps its place and is handed to the item's Deserialize as null.
            if (item == null) items.Add(null);
            else if (item is IDictionary<string, object?> obj) items.Add(obj);
            else throw new FormatException($"\"{key}\" holds an item that is not an object");
        }
        return items;
    }

    private static void SetColour(string key, Color c)
    {
        // There is no default case: a key without a case is ignored silently, so keep the cases
        // matched to RequiredColours.
        switch (key)
        {
            case "fontColorPrimary": fontColorPrimary = c; break;
            case "fontColorButtons": fontColorButtons = c; break;
            case "fontColorSecondary": fontColorSecondary = c; break;
            case "fontColorSecondaryButtons": fontColorSecondaryButtons = c; break;
            case "fontColorNewsChallengesTab": fontColorNewsChallengesTab = c; break;
            case "fontColorInsights": fontColorInsights = c; break;
            case "fontColorProfile": fontColorProfile = c; break;
            case "footer": footer = c; break;
            case "footerSelected": footerSelected = c; break;
            case "colorPrimary": colorPrimary = c; break;
            case "colorPrimaryRollover": colorPrimaryRollover = c; break;
            case "colorSecondary": colorSecondary = c; break;
            case "colorSecondaryRollover": colorSecondaryRollover = c; break;
            case "colorSettings": colorSettings = c; break;
            case "colorShopPrice": colorShopPrice = c; break;
            case "colorGameButton": colorGameButton = c; break;
            case "textCancelButton": textCancelButton = c; break;
            case "colorCancelButton": colorCancelButton = c; break;
            case "textScrollColor": textScrollColor = c; break;
            case "titleBarColor": titleBarColor = c; break;
            case "searchBarColor": searchBarColor = c; break;
            case "gameLauncherBgColor": gameLauncherBgColor = c; break;
        }
    }

    /// <summary>
    /// Undoes what Load and Awake store in static fields. Any new static setting has to be added
    /// here too, or its value outlives a reset.
    /// </summary>
    private static void ResetStatics()
    {
        // Dropping the reference lets the next component to wake become the instance.
        instance = null;
        // Initialize has to succeed again before ready returns to true.
        ready = false;
        fontPrimary = null;
        // Reuses the loader's key list, so a colour added there is reset without a further line
        // here.
        foreach (var key in RequiredColours) SetColour(key, default);
        gameResultBgColor = default;
        gameResultLinebreakColor = default;
        headerImage = "";
        recommendedActivityId = "";
        upNextTab = buttonLinebreaks = scheduleTab = introBeforeRegistration = introAfterRegistration = false;
        hasStatus = radialBar = hasSpeechBubble = notYetVisible = coinsVisible = hasChallenges = hasSocial = false;
        practiceAllowance = placementAllowance = highlightScene = 0;
        languages = null;
        moreScreenVOs = null;
        linkVOs = null;
    }
}
