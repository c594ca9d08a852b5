/*
 * Runs the avatar's way from picture to server and back against the embedded backend: the uploader
 * makes a PNG, asks for an upload address, posts the file, and the player record then names the
 * picture. Learner has to come first, because the address and the post belong to a signed-in
 * player. Results arrive while frames run, so a test collects outcomes in a list, pumps until one
 * is there and then asserts. The picture server started in the constructor supplies the addresses
 * the checks compare with.
 */
using Backend.Media;
using Platform.Backend;
using Platform.Net;
using Platform.Resources;
using Platform.Runtime;
using Platform.Storage;
using Platform.Templates;
using Vantro.Controller;
using Vantro.Service;
using Vantro.Tests.Shell;

namespace Vantro.Tests.Account;

/// <summary>
/// Test classes of one collection do not run in parallel, which matters because the tests share
/// static state such as Profile.Instance, Client and Hook.
/// </summary>
[Collection("app")]
public class AvatarUploadTests : MenuTest
{
    /// <summary>
    /// Read from the test's output folder, so the picture has to be copied there by the build.
    /// </summary>
    private static readonly string Golden = Path.Combine(AppContext.BaseDirectory, "Account", "Golden", "StandardAvatar.png");
    private readonly PictureServer _pictures;

    public AvatarUploadTests()
    {
        // Runs before the test body, so the server is up before any address is requested.
        _pictures = ServePictures();
    }

    /// <summary>A learner wearing the tenant's default pieces.</summary>
    private string Learner(string name = "learner1")
    {
        var id = RegisterLearner(name);
        // A list instead of a flag, so the comparison below also fails if the callback has come
        // twice.
        var saved = new List<bool>();
        Profile.Instance.UpdateAvatar("CHARACTER_BASE_SKIN1", "COSTUME_GLASSES_CIRCLETHIN", "HAIR_VERYSHORT_BROWN", (ok, _) => saved.Add(ok));
        Pump(() => saved.Count > 0);
        Assert.Equal([true], saved);
        LoadPlayerRecord();
        return id;
    }

    /// <summary>
    /// Pumps frames until the task ends, so that reading Result does not block the thread that runs
    /// them. A failed task counts as completed too, and Result then throws.
    /// </summary>
    private static T Done<T>(Task<T> task)
    {
        Pump(() => task.IsCompleted);
        return task.Result;
    }

    private static AvatarUploader Uploader() => new SceneObject("Host").AddComponent<AvatarUploader>();

    [Fact]
    public void The_standard_avatar_of_the_default_pieces_matches_the_golden_picture()
    {
        Learner();
        var uploader = Uploader();
        Assert.True(uploader.CreatePng());
        var made = Texture.Decode(File.ReadAllBytes(uploader.filePath))!;
        Assert.Equal((AvatarUploader.AVATAR_WIDTH, AvatarUploader.AVATAR_HEIGHT), (made.Width, made.Height));
        // Decoded pixels are compared, not file bytes, so a different PNG compression does not
        // matter.
        var golden = Texture.Decode(File.ReadAllBytes(Golden))!;
        Assert.Equal(golden.Pixels, made.Pixels);
    }

    [Fact]
    public void Home_uploads_the_standard_avatar_once_and_another_players_icon_then_downloads_it()
    {
        var id = Learner();
        var home = Driver.Screens["home"].GetComponent<Controller.Main.HomeScreen>()!;
        var outcomes = new List<bool>();
        Go("home");
        home.avatarUploader!.OnEventUploadedAvatar += outcomes.Add;
        Pump(() => outcomes.Count > 0);
        Engine.Step(2);

        Assert.Equal([true], outcomes);
        Assert.False(File.Exists(home.avatarUploader.filePath));
        var record = LoadPlayerRecord();
        var picture = Assert.IsType<string>(record["profileImage"]);
        Assert.StartsWith(_pictures.BaseAddress, picture);
        // The id is the picture's address without the server's base address.
        Assert.Equal(picture[_pictures.BaseAddress.Length..], record["profileImageId"]);
        var fetched = Done(PictureDownload.GetAsync(picture));
        Assert.True(fetched.Ok, fetched.Error);

        // a second opening finds the picture and uploads nothing
        Go("subjects");
        // Remembers how many messages were sent so far, so the check below looks at those of the
        // second opening alone.
        var sent = Hook.Sent.Count;
        Go("home");
        // Waits until no request is pending; otherwise an upload request could still come after
        // the check.
        Pump(() => Client.PendingCount == 0);
        Engine.Step(3);
        Assert.DoesNotContain(Hook.Sent.Skip(sent), m => m.Contains("GetUploadUrlRequest", StringComparison.Ordinal));
        Assert.Single(outcomes);

        // another learner on this device (a log-off forgets the records seen so far)
        Profile.Instance.Reset();
        Learner("learner2");
        var icon = Template.Load("Prefabs/Menu/Common/PlayerIcon")!.Instantiate(Driver.Transform).GetComponent<PlayerIcon>()!;
        // The id is the first learner's while the second is signed in, so the icon has to fetch
        // another player's picture.
        icon.SetData(id, null);
        Pump(() => !icon.GetSpinnerVisible());
        Assert.Equal((AvatarUploader.AVATAR_WIDTH, AvatarUploader.AVATAR_HEIGHT), (icon.avatar!.Sprite!.Texture.Width, icon.avatar.Sprite.Texture.Height));
    }

    [Fact]
    public void A_portrait_photo_goes_up_as_a_198_by_208_avatar()
    {
        Learner();
        var uploader = Uploader();
        var outcomes = new List<bool>();
        uploader.OnEventUploadedAvatar += outcomes.Add;
        // The photo file does not exist, which gives no turns, so the picture stays upright: 480
        // by 640 becomes 240 by 320, then a 240 square, then 198 by 208.
        uploader.UploadCustomAvatar(new Texture(480, 640), Path.Combine(DataDir, "no-such-photo.jpg"));
        Pump(() => outcomes.Count > 0);
        Assert.Equal([true], outcomes);
        var picture = (string)LoadPlayerRecord()["profileImage"]!;
        var stored = Texture.Decode(Done(PictureDownload.GetAsync(picture)).Bytes!)!;
        Assert.Equal((198, 208), (stored.Width, stored.Height));
        Assert.False(File.Exists(uploader.filePath));
    }

    [Fact]
    public void An_address_is_for_one_upload_of_a_png_by_a_signed_in_player()
    {
        Learner();
        var address = Call(new GetUploadUrlRequest().SetUploadData(new() { ["type"] = "profileImage" })).Url!;
        Assert.StartsWith(_pictures.UploadAddress, address);
        var png = Platform.Media.ImageFiles.EncodePng(new Texture(2, 2));
        // Null means the upload succeeded; a string is the error.
        string? Post(string url, byte[] bytes) =>
            Done(FormUpload.PostAsync(url, [new("Avatar field", "Avatar data")], "file", "PlayerAvatar.png", "image/png", bytes,
                BackendClient.Instance!.SessionToken));

        // This refusal must not use the address up, since the valid post below still needs it.
        Assert.NotNull(Done(FormUpload.PostAsync(address, [], "file", "PlayerAvatar.png", "image/png", png))); // no session

        // The bytes are no PNG; they go to an address of their own, so the first one stays unused
        // for the valid post.
        Assert.NotNull(Post(Call(new GetUploadUrlRequest().SetUploadData(new() { ["type"] = "profileImage" })).Url!, [1, 2, 3]));
        Assert.Null(Post(address, png));
        Assert.NotNull(Post(address, png)); // used up
        Assert.NotNull(Post(_pictures.UploadAddress + new string('a', 48), png)); // never handed out
        Assert.NotNull(Post("http://127.0.0.1:1/upload/" + new string('a', 48), png)); // not the backend's address
        Assert.True(Call(new GetUploadUrlRequest().SetUploadData(new() { ["type"] = "other" })).HasErrors);
    }

    [Fact]
    public void An_upload_whose_address_never_comes_ends_after_three_tries_with_its_outcome_and_no_file()
    {
        Learner();
        var uploader = Uploader();
        var outcomes = new List<bool>();
        uploader.OnEventUploadedAvatar += outcomes.Add;
        // The baseline for counting tries, taken before the upload starts.
        var sent = Hook.SentCount;
        Hook.DropNextReplies(3);
        uploader.UploadStandardAvatar();
        for (var i = 0; i < 3; i++)
        {
            // Waits for try i + 1 to go out: on the first pass one message more than before, on
            // the third pass three.
            Pump(() => Hook.SentCount > sent + i);
            // Moves engine time past the request timeout, so the lost reply is given up without a
            // real wait.
            Engine.Tick(Utility.GS_TIMEOUT + 1);
            Engine.Step(2);
        }
        // The failed tries in between must stay silent; one outcome is reported for the whole
        // upload.
        Assert.Equal([false], outcomes);
        Assert.Equal(3, Hook.SentCount - sent);
        Assert.False(File.Exists(uploader.filePath));
    }
}
