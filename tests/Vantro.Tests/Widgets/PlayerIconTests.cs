using Platform.Backend;
using Platform.Net;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Controller;
using Profile = Vantro.Service.Profile;
using Vantro.ValueObject;

namespace Vantro.Tests.Widgets;

/// <summary>Player icons fed by the real player service, with the pictures served by the backend's picture server.</summary>
[Collection("app")]
public sealed class PlayerIconTests : BackendAppTest
{
    private readonly SceneObject _canvas;
    private readonly Backend.Media.PictureServer _pictures;

    public PlayerIconTests()
    {
        _canvas = new SceneObject("Canvas", true);
        _canvas.AddComponent<Canvas>();
        _pictures = ServePictures();
    }

    private T Make<T>(string path) where T : class =>
        TemplateLibrary.LoadOrThrow(path).Instantiate(_canvas.Transform).GetComponent<T>()
        ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + path);

    /// <summary>Signs a new learner up on this device, after a log-off (which forgets the records seen so far).</summary>
    private string SignUp(string name)
    {
        Profile.Instance.Reset();
        return RegisterLearner(name);
    }

    /// <summary>Signs a learner up wearing the pieces and, when given, with the picture uploaded as theirs.</summary>
    private string Learner(string name, string? character, string? hair, byte[]? picture = null)
    {
        var id = SignUp(name);
        var saved = new List<bool>();
        Profile.Instance.UpdateAvatar(character, null, hair, (ok, _) => saved.Add(ok));
        Pump(() => saved.Count > 0);
        Assert.Equal([true], saved);
        if (picture != null)
        {
            var address = Call(new GetUploadUrlRequest().SetUploadData(new() { ["type"] = "profileImage" })).Url;
            var upload = FormUpload.PostAsync(address, [], "file", "PlayerAvatar.png", "image/png", picture,
                BackendClient.Instance!.SessionToken);
            Pump(() => upload.IsCompleted);
            Assert.Null(upload.Result);
        }
        return id;
    }

    /// <summary>
    /// Gives the player a picture file the backend would not take (the upload decodes every picture), as an
    /// earlier version may have kept it in the uploads folder.
    /// </summary>
    private void KeptPicture(string playerId, byte[] file)
    {
        var name = "kept" + playerId.Replace("-", "", StringComparison.Ordinal)[..8] + ".png";
        Directory.CreateDirectory(Platform.Storage.DataPaths.Uploads);
        File.WriteAllBytes(Path.Combine(Platform.Storage.DataPaths.Uploads, name), file);
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Platform.Storage.DataPaths.BackendDatabase + ";Pooling=False");
        db.Open();
        using var update = db.CreateCommand();
        update.CommandText = "UPDATE players SET profile_image = $u, profile_image_id = $n WHERE id = $p";
        update.Parameters.AddWithValue("$u", _pictures.BaseAddress + name);
        update.Parameters.AddWithValue("$n", name);
        update.Parameters.AddWithValue("$p", playerId);
        Assert.Equal(1, update.ExecuteNonQuery());
    }

    [Fact]
    public void A_tap_on_a_row_icon_opens_the_friend_only_for_the_row_kinds_that_show_one()
    {
        var friend = SignUp("jo");
        SignUp("me");
        var row = Make<SocialButton>("Prefabs/Menu/Social/SocialButton");
        var contact = new SocialContact { Friend = new User { Id = friend, DisplayName = "Jo" } };
        var nav = Vantro.Service.Screen.Instance;
        nav.GoTo("home", true);
        VantroSDK.playerStoredId = "";
        row.SetData((c, o, cb) => { }, contact, SocialButton.BtnType.ManageTeamPlayer);
        var icon = row.iconFitterPanel!.Transform.Children.Single().SceneObject;
        Platform.UI.TestInput.Click(icon);
        Assert.Equal(("home", ""), (nav.GetScreen(), VantroSDK.playerStoredId));

        row.SetData((c, o, cb) => { }, contact, SocialButton.BtnType.FriendContact);
        Platform.UI.TestInput.Click(row.iconFitterPanel.Transform.Children.Last().SceneObject);
        Assert.Equal(("friendProfileScreen", friend), (nav.GetScreen(), VantroSDK.playerStoredId));
    }

    [Fact]
    public void Friend_icon_downloads_its_picture_at_a_fixed_step_and_refuses_one_too_large()
    {
        // The upload takes a wide picture, and a kept file may be one whose header lies: the icon refuses both.
        var small = Learner("small", "CHARACTER_BASE_SKIN1", null, TestPictures.Png(200, 200));
        var wide = Learner("wide", "CHARACTER_BASE_SKIN1", null, TestPictures.Png(300, 200));
        var huge = Learner("huge", "CHARACTER_BASE_SKIN1", null);
        KeptPicture(huge, TestPictures.PngHeader(4000, 4000));
        SignUp("me");
        // An account registered on this device during this run no longer changes how other players are shown.
        new SceneObject("Root").AddComponent<Vantro.Service.User>().isRegisteredUser = true;

        // a record the player service has just fetched is answered at once, so the icon's download is only due
        var fetched = new List<bool>();
        Profile.Instance.GetPlayerDetails(small, (ok, _) => fetched.Add(ok), false);
        Pump(() => fetched.Count > 0);
        var icon = Make<PlayerIcon>("Prefabs/Menu/Common/PlayerIcon");
        icon.SetData(small, null);
        Assert.True(icon.AvatarNeedUpdate);
        Assert.True(icon.GetSpinnerVisible());
        Pump(() => !icon.GetSpinnerVisible());
        Assert.Equal((200, 200), ((int)icon.avatar!.Sprite!.Width, (int)icon.avatar.Sprite.Height));
        Assert.False(icon.GetHeadVisible());

        // a picture the icon cannot show gives the standard character, not a spinner for ever
        icon.SetData(wide, null);
        Pump(() => Log.Contains("tex.width: 300"));
        Pump(() => !icon.GetSpinnerVisible());
        Assert.Equal("avatar_default", icon.avatar!.Sprite!.Name);
        Assert.True(Log.Contains("Download avatar is invalid?"));

        // a small file whose header declares a huge picture is refused without unpacking it
        icon.SetData(huge, null);
        Pump(() => Log.Contains("tex.width: 4000"));
        Assert.True(Log.Contains("tex.height: 4000"));
        Pump(() => !icon.GetSpinnerVisible());
        Assert.Equal("avatar_default", icon.avatar!.Sprite!.Name);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_picture_that_cannot_be_downloaded_shows_the_standard_character()
    {
        var gone = Learner("gone", "CHARACTER_BASE_SKIN1", null);
        KeptPicture(gone, TestPictures.Png(200, 200));
        File.Delete(Directory.GetFiles(Platform.Storage.DataPaths.Uploads, "kept*.png").Single());
        SignUp("me");
        var icon = Make<PlayerIcon>("Prefabs/Menu/Common/PlayerIcon");
        icon.SetData(gone, null);
        Pump(() => !icon.GetSpinnerVisible());
        Assert.Equal("avatar_default", icon.avatar!.Sprite!.Name);
        Assert.True(icon.avatar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Own_icon_shows_pieces_and_an_empty_character_downloads_the_picture_instead()
    {
        var me = Learner("me", "CHARACTER_MISSING", "HAIR_MISSING", TestPictures.Png(200, 200));
        var icon = Make<PlayerIcon>("Prefabs/Menu/Common/PlayerIcon");
        icon.SetData(me, null);
        Pump(() => !icon.GetSpinnerVisible());
        Assert.True(icon.GetHeadVisible());
        Assert.Equal("clear", icon.head!.Sprite!.Name);
        Assert.True(icon.avatar!.SceneObject.ActiveSelf);
        Assert.Equal(("CHARACTER_MISSING", "HAIR_MISSING"), (icon.GetCharacterId(), icon.GetHairId()));

        var removed = new List<bool>();
        Profile.Instance.RemoveAvatarPieces((ok, _) => removed.Add(ok));
        Pump(() => removed.Count > 0);
        Assert.Equal([true], removed);
        // a hidden icon keeps its download for when it shows again
        icon.SceneObject.SetActive(false);
        icon.SetData(me, null);
        Pump(() => icon.AvatarNeedUpdate);
        Engine.Step(3);
        Assert.True(icon.AvatarNeedUpdate);
        icon.SceneObject.SetActive(true);
        Pump(() => !icon.GetSpinnerVisible());
        Assert.False(icon.GetHeadVisible());
    }

    [Fact]
    public void A_record_with_neither_pieces_nor_a_picture_shows_the_standard_character()
    {
        // a raw registration leaves the record without "profileConfiguration", as records made elsewhere are
        var friend = SignUp("jo");
        var me = SignUp("me");
        var icon = Make<PlayerIcon>("Prefabs/Menu/Common/PlayerIcon");
        foreach (var player in new[] { me, friend })
        {
            icon.SetData(player, null);
            Pump(() => !icon.GetSpinnerVisible());
            Assert.Equal("avatar_default", icon.avatar!.Sprite!.Name);
            Assert.True(icon.avatar.SceneObject.ActiveSelf);
            Assert.False(icon.GetHeadVisible());
            Assert.Equal("", icon.GetCharacterId());
        }
    }
}
