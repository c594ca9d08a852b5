/*
 * Fills one row of the team view with a member's name and icon, finding its child objects on the
 * first SetData call if Initialize has not run yet.
 */
using Vantro.ValueObject;

namespace Vantro.Controller.Social;

/// <summary>One member row of the team view: the member's name and one player icon.</summary>
public class TeamMember : Element
{
    public const string IconTemplate = "Prefabs/Menu/Common/PlayerIcon";

    public Text? nameText;
    public SceneObject? iconImage;

    private User? _player;

    public User? Player => _player;

    public override void Initialize()
    {
        if (initialized) return;
        initialized = true;
        nameText = Child<Text>("NamePanel/NameText");
        iconImage = ChildObject("IconPanel/IconImage");
        SetFont(nameText);
        // Markup typed into a display name is shown as plain characters instead of formatting the
        // row.
        if (nameText != null) nameText.RichText = false;
    }

    public void SetData(User member)
    {
        if (!initialized) Initialize();
        _player = member;
        if (nameText != null) nameText.Value = member.DisplayName ?? "";
        if (iconImage == null) return;
        // Removes the icon of a previous member, so a reused row does not collect several.
        ClearPanel(iconImage);
        CreatePlayerIcon(TemplateLibrary.Load(IconTemplate), iconImage, member.Id, null);
    }
}
