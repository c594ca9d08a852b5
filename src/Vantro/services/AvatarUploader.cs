using System.Collections;
using System.Numerics;
using Platform.Backend;
using Platform.Media;
using Platform.Net;
using Platform.Storage;
using Vantro.Service;

namespace Vantro.Controller;

/// <summary>
/// Makes the learner's avatar picture, the standard one from the character, hair and costume pieces or one from a
/// photo, writes it as "PlayerAvatar.png" into the persistent data folder and uploads it to the address the
/// backend hands out. Home, the avatar builder and the own profile each add one to their own object.
/// </summary>
/// <remarks>
/// Threading: everything runs on the main thread. The address request answers through the backend gateway; the
/// post runs on a worker and its answer is posted back to the main thread, so an upload reports its outcome even
/// when its host was hidden meanwhile. Every upload ends exactly once: <see cref="OnEventUploadedAvatar"/> is
/// raised (after each post, and with false when the address could not be had or nothing could be composed), the
/// file is deleted and the popups are closed. Three failures in all (a timed-out address request or a failed post)
/// end an attempt.
/// </remarks>
public class AvatarUploader : Screen
{
    public delegate void EventAvatarUploaded(bool success);

    public const int AVATAR_WIDTH = 234;
    public const int AVATAR_HEIGHT = 224;
    private const string FileName = "PlayerAvatar.png";

    public Vector2 customAvatarUploadDimensions = new(198, 208);
    public string filePath = "";
    public int tries;
    public int maxTries = 3;

    private Service.Profile? _profile;

    /// <summary>Raised after every posting attempt (true when the post reported no error), and once with false
    /// when an upload ended without a post.</summary>
    public event EventAvatarUploaded? OnEventUploadedAvatar;

    protected override void Awake()
    {
        base.Awake();
        filePath = Path.Combine(DataPaths.Files, FileName);
        _profile = Service.Profile.Instance;
    }

    // ---- what the hosts call ---------------------------------------------------------------------------------------

    /// <summary>Uploads a standard avatar when the player's record has no picture yet.</summary>
    public void CheckProfileImageIdExists()
    {
        tries = 0;
        var profile = _profile ?? Service.Profile.Instance;
        profile.GetPlayerDetails(profile.GetPlayerId(), GetPlayerDetailsCallback, false);
    }

    public void UploadStandardAvatar()
    {
        tries = 0;
        if (CreatePng()) UploadAvatar();
        else End(false);
    }

    /// <summary>Turns a picked photo into the avatar and uploads it; <paramref name="imgPath"/> gives its orientation.</summary>
    public void UploadCustomAvatar(Texture tex, string imgPath)
    {
        var photo = Texture.Decode(ImageFiles.EncodeJpeg(tex, 75)) ?? tex;
        var scaled = AvatarPixels.Scale(photo, AvatarPixels.GetScaleRatio(photo.Width, photo.Height, 240));
        var square = AvatarPixels.Square(scaled);
        var turned = AvatarPixels.Rotate(square, GetExifRotation(imgPath));
        var avatar = AvatarPixels.Crop(turned, customAvatarUploadDimensions.X, customAvatarUploadDimensions.Y);
        tries = 0;
        if (Write(avatar)) UploadAvatar();
        else End(false);
    }

    /// <summary>Deletes "PlayerAvatar.png" and closes all popups.</summary>
    public void DeleteLocalAvatar()
    {
        try
        {
            File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AvatarHandler: the avatar file could not be deleted: " + e.Message);
        }
        PopupHide();
    }

    /// <summary>The quarter turns the picture file's EXIF orientation asks for (0 without a readable one).</summary>
    public static int GetExifRotation(string? imgPath) => AvatarPixels.ExifTurns(ImageFiles.ExifOrientation(imgPath));

    // ---- composing -------------------------------------------------------------------------------------------------

    /// <summary>Writes the standard avatar; false (nothing written) when the character has no picture.</summary>
    public bool CreatePng()
    {
        var profile = _profile ?? Service.Profile.Instance;
        Texture? Piece(string? code)
        {
            var name = profile.GetVirtualGoodItemName(code);
            var path = "Images/Menu/Shop/" + name;
            return name.Length > 0 && Resources.CheckPath(path) != null && Resources.Exists(path, Resources.ImageExtensions)
                ? Resources.LoadTexture(path)
                : null;
        }
        var character = Piece(profile.GetCharacter());
        if (character == null)
        {
            // Without the character's picture there is no base to compose on.
            Log.Warning("AvatarHandler: the player's character has no picture; no avatar was made.");
            return false;
        }
        return Write(AvatarPixels.Compose(character, Piece(profile.GetHair()), Piece(profile.GetCostume()), AVATAR_WIDTH, AVATAR_HEIGHT));
    }

    private bool Write(Texture avatar)
    {
        try
        {
            File.WriteAllBytes(filePath, ImageFiles.EncodePng(avatar));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AvatarHandler: the avatar file could not be written: " + e.Message);
            return false;
        }
    }

    // ---- uploading -------------------------------------------------------------------------------------------------

    public void UploadAvatar()
    {
        var request = new GetUploadUrlRequest().SetUploadData(new Dictionary<string, object?> { ["type"] = "profileImage" });
        BackendSend.Send(request, reply =>
        {
            if (reply.HasErrors || string.IsNullOrEmpty(reply.Url))
            {
                var errors = Platform.Json.Json.Serialize(reply.Errors);
                if (errors.Contains("timeout", StringComparison.Ordinal) && ++tries < maxTries)
                {
                    UploadAvatar();
                    return;
                }
                Log.Warning("AvatarHandler: Unable to upload avatar. Message below:");
                Log.Warning(errors);
                End(false);
                return;
            }
            if (!this.Exists() || !SceneObject.ActiveInHierarchy)
            {
                End(false);
                return;
            }
            StartTask(IUploadAvatar(reply.Url!));
        });
    }

    public IEnumerator IUploadAvatar(string uploadUrl)
    {
        yield return Wait.EndOfFrame;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("AvatarHandler: Unable to upload avatar. Message below:");
            Log.Warning(e.Message);
            End(false);
            yield break;
        }
        var post = FormUpload.PostAsync(uploadUrl, [new("Avatar field", "Avatar data")], "file", FileName, "image/png", file,
            BackendSend.SessionToken);
        BackgroundWork.PostOutcome(post, "upload failed", Posted);
    }

    private void Posted(string? error)
    {
        OnEventUploadedAvatar?.Invoke(error == null);
        if (error == null)
        {
            DeleteLocalAvatar();
            return;
        }
        if (++tries < maxTries)
        {
            UploadAvatar();
            return;
        }
        Log.Warning("AvatarHandler: Unable to upload avatar. Message below:");
        Log.Warning(error);
        DeleteLocalAvatar();
    }

    /// <summary>An upload that ended without a post: it says so, and leaves no file and no popup behind.</summary>
    private void End(bool success)
    {
        OnEventUploadedAvatar?.Invoke(success);
        DeleteLocalAvatar();
    }

    // ---- the record's picture --------------------------------------------------------------------------------------

    public void GetPlayerDetailsCallback(bool success, Dictionary<string, object?>? details)
    {
        if (!success || details == null || !this.Exists()) return;
        if (details.GetValueOrDefault("profileImage") is not string image)
        {
            UploadStandardAvatar();
            return;
        }
        if (image.Length > 0 || string.IsNullOrEmpty((_profile ?? Service.Profile.Instance).GetCharacter())) return;
        UploadStandardAvatar();
        if (SceneObject.ActiveInHierarchy) CheckForBlankAvatar(image);
    }

    /// <summary>
    /// Fetches the picture address; after three failed fetches a standard avatar is composed and uploaded. An empty
    /// address names no picture and is not fetched.
    /// </summary>
    public void CheckForBlankAvatar(string avatarUrl)
    {
        if (string.IsNullOrEmpty(avatarUrl)) return;
        BackgroundWork.PostOutcome(PictureDownload.GetAsync(avatarUrl), new PictureResult(null, "download failed"), picture =>
        {
            if (!this.Exists() || picture.Ok) return;
            if (++tries >= maxTries)
            {
                tries = 0;
                Log.Warning("AvatarHandler: Tried to check if we have a blank avatar, but we errored out three times.");
                if (CreatePng()) UploadAvatar();
                else End(false);
                return;
            }
            if (SceneObject.ActiveInHierarchy) CheckForBlankAvatar(avatarUrl);
        });
    }
}
