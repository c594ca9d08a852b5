namespace Vantro.Controller.Main;

/// <summary>A decorative challenge picture of the main menu; its topic and object are set on the template and read by nothing.</summary>
public class ChallengeButton : RandomPictureButton
{
    public enum Topic
    {
        math = 0,
        animal = 1,
    }

    public Topic gameTopic;
    public SceneObject? btnObject;

    protected override string Folder => "Images/Menu/Main/Challenges/";

    protected override string[] Names => ["animal", "citynames", "noun", "pinyin", "subtraction"];
}
