namespace Vantro.Controller;

/// <summary>Makes the learner's avatar picture and uploads it (filled in below).</summary>
public class AvatarUploader : Screen
{
    public void CheckProfileImageIdExists()
    {
    }
}
