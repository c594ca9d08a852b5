/*
 * Holds the choice in playerGender and unlistedString for the surrounding form to read. A click
 * handler passes its value and image to Choose, which stores the value and then repaints the
 * buttons. The free-text field is not touched by clicks: LateUpdate derives its visibility from
 * playerGender. Start applies the configured switches, and both it and LateUpdate initialise on
 * demand.
 */
using Vantro.Controller;

/// <summary>
/// The gender picker of the account forms: up to five buttons, the last chosen one highlighted, and a free-text
/// field shown while "not listed" is the choice.
/// </summary>
public class GenderSelection : Element
{
    /// <summary>The picker's choices; the member names are what the player record stores.</summary>
    public enum Gender
    {
        /// <summary>
        /// Renaming a member changes what gets stored. NONE_CHOSEN has no button; Start sets it.
        /// </summary>
        FEMALE = 0,
        MALE = 1,
        NONBINARY = 2,
        UNLISTED = 3,
        DEFER = 4,
        NONE_CHOSEN = 5,
    }

    /// <summary>
    /// Starting as UNLISTED shows the free-text field before any click, although no button is
    /// highlighted yet.
    /// </summary>
    public Gender playerGender = Gender.UNLISTED;
    /// <summary>
    /// Keeps its last text when another gender is picked, so it has meaning only together with
    /// UNLISTED.
    /// </summary>
    public string unlistedString = "";
    public Image? femaleButton, maleButton, nonBinaryButton, unlistedButton, deferButton;
    public Image? currentSelectedButton;
    public InputField? unlistedField;
    public SceneObject? unlistedInput;

    public override void Initialize()
    {
        initialized = true;
        femaleButton = Child<Image>("FemaleButton");
        maleButton = Child<Image>("MaleButton");
        nonBinaryButton = Child<Image>("NonBinaryButton");
        unlistedButton = Child<Image>("UnlistedButton");
        deferButton = Child<Image>("DeferButton");
        unlistedInput = ChildObject("UnlistedInput");
        unlistedField = Child<InputField>("UnlistedInput/FormInput");
        // Must follow the lookups, since images that are still null are skipped.
        ResetColors();
        foreach (var name in new[] { "FemaleButton", "MaleButton", "NonBinaryButton", "DeferButton", "UnlistedButton" })
            SetFont(Child<Text>(name + "/Text"));
    }

    protected override void Start()
    {
        if (!initialized) Initialize();
        nonBinaryButton?.SceneObject.SetActive(VantroSDK.showNonBinary);
        deferButton?.SceneObject.SetActive(VantroSDK.showPreferNotToSay);
        unlistedButton?.SceneObject.SetActive(VantroSDK.showNotListed);
        // Without this the UNLISTED default would remain and LateUpdate would show a text field
        // for a choice that has no visible button.
        if (!VantroSDK.showNotListed) playerGender = Gender.NONE_CHOSEN;
    }

    protected override void LateUpdate()
    {
        if (!initialized) Initialize();
        // Checked each frame, so a direct write to playerGender also shows or hides the field.
        unlistedInput?.SetActive(playerGender == Gender.UNLISTED);
    }

    public void OnClickFemaleButton() => Choose(Gender.FEMALE, femaleButton);

    public void OnClickMaleButton() => Choose(Gender.MALE, maleButton);

    public void OnClickNonBinaryButton() => Choose(Gender.NONBINARY, nonBinaryButton);

    public void OnClickUnlistedButton() => Choose(Gender.UNLISTED, unlistedButton);

    public void OnClickDeferButton() => Choose(Gender.DEFER, deferButton);

    private void Choose(Gender gender, Image? button)
    {
        playerGender = gender;
        OnClickGenderButton(button);
    }

    /// <summary>End of editing in the free-text field: its text as typed.</summary>
    public void OnFinishUnlistedString() => unlistedString = unlistedField?.Value ?? "";

    public void ResetColors()
    {
        foreach (var button in new[] { femaleButton, maleButton, nonBinaryButton, unlistedButton, deferButton })
            if (button != null) button.Color = Config.colorSecondary;
    }

    public void OnClickGenderButton(Image? image)
    {
        // Clearing all buttons first keeps a single highlight: after female then male, female is
        // back to the secondary colour and male has the rollover colour. A null image leaves none
        // highlighted.
        ResetColors();
        currentSelectedButton = image;
        if (image != null) image.Color = Config.colorPrimaryRollover;
    }
}
