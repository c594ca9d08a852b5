using Vantro;

/// <summary>A tag chip of a game row: its text takes the primary font and colour when the chip first shows.</summary>
public class GameTag : Behaviour
{
    private bool _styled;

    protected override void OnEnable()
    {
        if (_styled) return;
        _styled = true;
        var label = Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label == null) return;
        if (!string.IsNullOrEmpty(Config.fontPrimary)) label.Font = Config.fontPrimary;
        label.Color = Config.fontColorPrimary;
    }
}
