namespace Vantro.Controller.Main;

/// <summary>A decorative suggestion picture of the main menu.</summary>
public class SuggestionButton : RandomPictureButton
{
    protected override string Folder => "Images/Menu/Main/Suggestions/";

    protected override string[] Names => ["addition", "multiplication", "nouns", "tables"];
}
