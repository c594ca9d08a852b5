namespace Vantro.Controller;

/// <summary>Makes the learner's avatar picture and uploads it (filled in below).</summary>
public class AvatarUploader : Screen
{
    public delegate void EventAvatarUploaded(bool success);

    /// <summary>Raised when an upload ends.</summary>
    public event EventAvatarUploaded? OnEventUploadedAvatar;

    public void CheckProfileImageIdExists()
    {
    }

    public void UploadStandardAvatar()
    {
    }

    public void UploadCustomAvatar(Platform.Resources.Texture tex, string imgPath)
    {
    }

    protected void End(bool success) => OnEventUploadedAvatar?.Invoke(success);
}
