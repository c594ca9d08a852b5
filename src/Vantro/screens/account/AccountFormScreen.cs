namespace Vantro.Controller;

/// <summary>
/// The look and the inputs shared by the small account forms (password recovery, change of e-mail and of
/// password): the speech bubble, labels and buttons styled alike, and every field read trimmed at both ends.
/// </summary>
public abstract class AccountFormScreen : Screen
{
    /// <summary>Styles the form and registers the screen's own open and close motion.</summary>
    protected void StyleForm(string[] labels, string[] buttons)
    {
        var bubble = Child<Text>("IconHolder/SpeechBubble/Text");
        SetFont(bubble);
        if (bubble != null && !Config.hasSpeechBubble) bubble.Color = Config.fontColorPrimary;
        foreach (var path in labels)
        {
            var label = Child<Text>(path);
            SetFont(label);
            if (label != null) label.Color = Config.fontColorPrimary;
        }
        foreach (var path in buttons)
        {
            var text = Child<Text>(path + "/Text");
            SetFont(text);
            if (text != null) text.Color = Config.fontColorButtons;
            SetButtonColors(Child<Button>(path));
        }
        AddEasyTween(GetComponent<PanelTween>());
    }

    protected InputField? Field(string path) => Child<InputField>(path);

    /// <summary>The field's text without white space at either end.</summary>
    protected static string Trimmed(InputField? field) => (field?.Value ?? "").Trim();

    protected static void Empty(params InputField?[] fields)
    {
        foreach (var field in fields)
            if (field != null) field.Value = "";
    }

}
