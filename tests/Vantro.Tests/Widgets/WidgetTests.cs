/*
 * Builds menu widgets from their templates, drives them through their own methods, simulated taps
 * and engine steps, and asserts on the parts they expose. Most tests call Make, which hangs a
 * fresh instance under the canvas set up by the constructor, then call SetData or a similar method
 * before pressing anything. Two tests build no widget and check that the pictures named by the
 * shipped data exist. Services, the log and the picker's chooser settings are reached through
 * static members, so that state is not tied to one test object; the shared collection keeps these
 * tests from running in parallel with others in it. Engine.Step advances time by hand, so delays
 * and fades are checked without waiting.
 */
using Platform.Media;
using Platform.Resources;
using Platform.Runtime;
using Platform.Templates;
using Platform.UI;
using Vantro.Controller;
using ResourceText = Vantro.Service.ResourceText;
using Vantro.ValueObject;

namespace Vantro.Tests.Widgets;

/// <summary>The shared widgets built from their shipped templates under a canvas.</summary>
[Collection("app")]
public sealed class WidgetTests : AppTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so
    /// widgets of one case do not hang under the canvas of another.
    /// </summary>
    private readonly SceneObject _canvas;

    public WidgetTests()
    {
        // Root is static, so this assignment outlives the test object. It is made here so that it
        // is in place before a test body builds its first widget.
        ResourceText.Root = ShippedResources;
        _canvas = new SceneObject("Canvas", true);
        _canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Looks for T on the root object of the new instance. A missing component throws with the type
    /// and path in the message, which is easier to trace than a null reference later in the test.
    /// Each call adds another instance and leaves earlier ones under the canvas.
    /// </summary>
    private T Make<T>(string path) where T : class
    {
        var template = TemplateLibrary.LoadOrThrow(path);
        var instance = template.Instantiate(_canvas.Transform);
        return instance.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " on " + path);
    }

    [Theory]
    [InlineData("Prefabs/Menu/Common/FormInput")]
    [InlineData("Prefabs/Menu/Common/InlineInput")]
    [InlineData("Prefabs/Menu/Social/TeamInput")]
    [InlineData("Prefabs/Menu/Common/SearchBox")]
    [InlineData("Prefabs/Menu/Common/InlineMessagePanel")]
    [InlineData("Prefabs/Menu/Common/MenuButton")]
    [InlineData("Prefabs/Menu/Common/ProfileButton")]
    [InlineData("Prefabs/Menu/Common/GameButton")]
    [InlineData("Prefabs/Menu/Common/GameSquare")]
    [InlineData("Prefabs/Menu/Common/NotificationBadge")]
    [InlineData("Prefabs/Menu/Common/PlayerIcon")]
    [InlineData("Prefabs/Menu/Profile/UploadAvatarButton")]
    [InlineData("Prefabs/Menu/Common/PicturePickerList")]
    [InlineData("Prefabs/Menu/Social/SocialButton")]
    [InlineData("Prefabs/Menu/Common/Refresher")]
    public void Every_widget_template_builds_and_its_sprites_exist(string path)
    {
        // Instantiating under the canvas gives the template a UI parent, as in the other tests.
        var instance = TemplateLibrary.LoadOrThrow(path).Instantiate(_canvas.Transform);
        Assert.NotNull(instance);
        // Inactive children are included because many parts start hidden and would otherwise go
        // unchecked. An image may lack a sprite if its alpha is below 0.8, or if it is named
        // IconImage or Viewport; a new template with a plain opaque image fails here.
        foreach (var image in instance.GetComponentsInChildren<Image>(includeInactive: true))
            Assert.True(image.Sprite != null || image.Color.A < 0.8f || image.SceneObject.Name is "IconImage" or "Viewport",
                "no picture on " + image.SceneObject.Name + " of " + path);
        // Comes after the build so that problems which were logged rather than thrown still fail
        // the case.
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_widgets_find_the_parts_their_templates_name()
    {
        var row = Make<SocialButton>("Prefabs/Menu/Social/SocialButton");
        // The array is typed object because the parts have unrelated types. Assert.All checks all
        // elements before failing, so one run reports each missing part by its index.
        Assert.All(new object?[] { row.menuButton, row.iconPanel, row.iconFitterPanel, row.playerIconPrefab, row.mainText,
            row.subtitleText, row.subtitleLG, row.loadingSpinner, row.buttonPanel, row.declineButton, row.acceptButton,
            row.plusButton, row.teamPanel, row.teamCountTMP, row.arrowPanel }, Assert.NotNull);
        var icon = Make<PlayerIcon>("Prefabs/Menu/Common/PlayerIcon");
        Assert.All(new object?[] { icon.spinner, icon.avatar, icon.head, icon.hair, icon.costume, icon.PlayerIconTween }, Assert.NotNull);
        var tile = Make<GameButton>("Prefabs/Menu/Common/GameButton");
        Assert.All(new object?[] { tile.titleText, tile.coinsImage, tile.coinsText, tile.expImage, tile.expText, tile.lockImage, tile.button }, Assert.NotNull);
        var inline = Make<InlineInput>("Prefabs/Menu/Common/InlineInput");
        Assert.All(new object?[] { inline.textTMP, inline.textLoc, inline.labelTMP, inline.inputField, inline.inputText,
            inline.placeholderText, inline.placeholderLoc, inline.arrowPanel, inline.arrowImage }, Assert.NotNull);
        // The sheet is searched by sprite name, so renaming the sprite inside the sheet breaks
        // this even when the image file is still there.
        Assert.NotNull(VantroObject.LoadSheet("Images/Menu/Common/Common").FirstOrDefault(s => s.Name == "clear"));
    }

    [Fact]
    public void Every_picture_the_goods_table_and_the_brands_name_is_shipped()
    {
        // Paths are given without an extension; the list of image extensions passed along lets any
        // of those formats satisfy the check.
        static bool Has(string path) => Resources.Exists(path, Resources.ImageExtensions);
        var goods = Vantro.Service.Profile.Instance.VG_DICT;
        // The exact count has to be changed together with the goods table. It also stops an empty
        // table from passing, since the loop below would then check nothing.
        Assert.Equal(84, goods.Count);
        foreach (var (code, asset) in goods)
        {
            // Only the item picture depends on the code: a BADGE_ good has it in the badges
            // folder, other goods in the shop folder. The icon is looked up in the shop folder for
            // both kinds.
            var folder = code.StartsWith("BADGE_", StringComparison.Ordinal) ? "Images/Menu/Profile/Badges/" : "Images/Menu/Shop/";
            Assert.True(Has(folder + asset.itemName), code + " " + asset.itemName);
            Assert.True(Has("Images/Menu/Shop/" + asset.iconName), code + " " + asset.iconName);
        }
        // The dot is part of the picture's name. A lookup that took ".burger_sticker" for a file
        // extension would miss it, so this guards names of that form.
        Assert.True(Has("Images/Menu/Shop/13.burger_sticker"));

        // Comparing the returned sprite's name, rather than testing for null, also catches a
        // lookup that answers with some other picture.
        foreach (var (code, asset) in goods.Where(g => g.Key.StartsWith("WALLPAPER_", StringComparison.Ordinal)))
            Assert.Equal(asset.itemName, AppBackground.Wallpaper(asset.itemName)?.Name);

        var brands = VantroObject.LoadSheet("Images/Menu/Main/SplashScreen/Brands").Select(s => s.Name).ToHashSet();
        var backgrounds = VantroObject.LoadSheet("Images/Menu/Main/LoadingScreen/LoadingScreen").Select(s => s.Name).ToHashSet();
        var login = VantroObject.LoadSheet("Images/Menu/Login/Login").Select(s => s.Name).ToHashSet();
        // The parsed JSON is untyped: arrays arrive as List<object?> and objects as dictionaries,
        // hence the casts. A missing key or a value of another type throws and fails the test.
        var database = Resources.LoadJsonObject("Data/database")!;
        foreach (var brand in ((List<object?>)database["brands"]!).Cast<Dictionary<string, object?>>())
        {
            // A brand names three pictures from three places: the splash logo and sign-in icon
            // must be sprites in their sheets, while the background is resolved through
            // AppBackground and compared by name.
            var items = (Dictionary<string, object?>)brand["items"]!;
            Assert.Contains((string)items["splashlogo"]!, brands);
            Assert.Equal((string)items["appbg"]!, AppBackground.Backdrop((string)items["appbg"]!)?.Name);
            Assert.Contains((string)items["signinicon"]!, login);
        }
        Assert.Contains("loading_screen_bg", backgrounds);
        Assert.Contains("login_character", login);

        // the sprites the code scanner's button and the team rows show
        Assert.Contains("scanner", VantroObject.LoadSheet("Images/Menu/Common/Common").Select(s => s.Name));
        Assert.Contains("team_list_screen_icon", VantroObject.LoadSheet("Images/Menu/Main/TeamListScreen").Select(s => s.Name));
    }

    [Fact]
    public void Every_activity_of_the_shipped_content_has_its_tile_and_square_artwork()
    {
        var assembly = typeof(Backend.BackendService).Assembly;
        // The content is an embedded resource whose full name carries a prefix, so it is matched
        // by its ending. Single fails if no resource matches or if two do.
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith("content.json", StringComparison.Ordinal));
        using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
        var content = Platform.Json.Json.DeserializeObject(reader.ReadToEnd())!;
        List<Dictionary<string, object?>> Rows(string key) => ((List<object?>)content[key]!).Cast<Dictionary<string, object?>>().ToList();
        // Maps a template id to its filepath, the part of a tile's sprite name that stands for the
        // stage. ToDictionary throws on a repeated id, so duplicates in the content fail here too.
        var stages = Rows("templates").ToDictionary(t => (string)t["id"]!, t => (string)t["filepath"]!);
        var subjects = Rows("subjects").ToDictionary(t => (string)t["id"]!);
        var topics = Rows("topics").ToDictionary(t => (string)t["id"]!);
        // Tile artwork is spread over two sheets; they are merged into one set because a sprite
        // may be in either.
        var tiles = new[] { "GameButtons0", "GameButtons1" }
            .SelectMany(n => VantroObject.LoadSheet("Images/Menu/Common/GameButtons/" + n)).Select(x => x.Name).ToHashSet();
        var squares = VantroObject.LoadSheet("Images/Menu/Common/GameSquares/GameSquares0").Select(x => x.Name).ToHashSet();
        var bar = VantroObject.LoadSheet("Images/Menu/Main/SubjectBar/SubjectBar").Select(x => x.Name).ToHashSet();
        foreach (var activity in Rows("activities"))
        {
            // An activity points to its subject only through its topic. The dictionary indexers
            // throw on an unknown id, so a dangling reference fails the test before any artwork is
            // compared.
            var topic = topics[(string)activity["topicId"]!];
            var subject = subjects[(string)topic["subjectId"]!];
            var stage = stages[(string)activity["templateId"]!];
            // Joins subject and stage, as in "subject_memory" and "hidden_objects" giving
            // "subject_memory_hidden_objects". The next check also wants the bare stage name,
            // which tiles use when no joined picture exists.
            Assert.Contains((string)subject["filepath"]! + "_" + stage, tiles);
            Assert.Contains(stage, tiles);
            // Squares are keyed by the subject's display name without its spaces, so "Memory
            // Magic" needs "game_square_MemoryMagic". Renaming a subject therefore calls for a
            // renamed sprite.
            Assert.Contains("game_square_" + Vantro.Service.Utility.RemoveWhitespace((string)subject["name"]!), squares);
            Assert.Contains((string)subject["filepath"]!, bar);
        }
        // The first argument is the required subset and the second the set that must contain it;
        // swapping them would reverse the check.
        Assert.Superset(new HashSet<string> { "PlacementTest", "Practice", "game_button_default" }, tiles);
    }

    [Fact]
    public void Form_input_keeps_an_unlocalised_placeholder_upper_cases_and_adds_one_listener_per_call()
    {
        var form = Make<FormInput>("Prefabs/Menu/Common/FormInput");
        // Found by the child's name in the template, so renaming that object breaks the test.
        var placeholder = form.inputField!.SceneObject.Transform.Find("Placeholder")!.SceneObject.GetComponent<Text>()!;
        form.SetData("SCR_SETUSERNAME_FORM_USERNAME", false, 0);
        // A frame is run before reading, so that a replacement of the text during the first update
        // would be noticed as well.
        Engine.Step(1);
        Assert.Equal("Placeholder", placeholder.Value);

        // The last argument selects the kind of input: 2 gives a password field here, while the
        // call above passed 0.
        form.SetData("SCR_SIGNIN_FORM_PASSWORD", true, 2);
        Assert.Equal(InputContentType.Password, form.inputField.ContentType);

        form.forceUppercase = true;
        // The flag and the change handler are both in place before SetText, so the typed "abc" is
        // read back as "ABC".
        form.SetOnValueChange(form.HandleValueChange);
        form.SetText("abc");
        Assert.Equal("ABC", form.GetText());

        var ends = 0;
        void End() => ends++;
        form.SetOnEndEdit(End);
        // The same delegate is registered twice on purpose. Listeners add up instead of replacing
        // each other, so one end of editing raises the count to 2.
        form.SetOnEndEdit(End);
        form.inputField.OnEndEdit.Invoke(form.GetText());
        Assert.Equal(2, ends);

        form.SetInteractive(false);
        Assert.False(form.inputField.Interactable);
        // Switching interaction off also disables the shadow component, not just the input field.
        Assert.False(form.shadowPanel!.Enabled);
    }

    [Fact]
    public void Inline_input_read_only_shows_the_label_with_the_text_as_typed()
    {
        var inline = Make<InlineInput>("Prefabs/Menu/Common/InlineInput");
        inline.SetData("SCR_SCL_VIEW_TEAM_EDIT_NAME", "SCR_SCL_VIEW_TEAM_DEFAULT_NAME", 0);
        inline.SetText("<b>Owls</b>");
        inline.SetInteractive(false);
        // Read-only mode leaves the input panel active and shows the label as well; what changes
        // is the field's Interactable flag, the label and the arrow.
        Assert.True(inline.inputPanel!.ActiveSelf);
        Assert.False(inline.inputField!.Interactable);
        Assert.True(inline.labelPanel!.ActiveSelf);
        Assert.False(inline.arrowPanel!.ActiveSelf);
        // VisibleText is what the player sees. The tags must appear as typed characters, so a team
        // name cannot style the label.
        Assert.Equal("<b>Owls</b>", inline.labelTMP!.VisibleText);
        inline.SetInteractive(true);
        Assert.False(inline.labelPanel.ActiveSelf);
        Assert.True(inline.arrowPanel.ActiveSelf);
    }

    [Fact]
    public void Message_panel_shows_one_panel_at_a_time_and_search_box_without_callback_ignores_the_button()
    {
        var panel = Make<InlineMessagePanel>("Prefabs/Menu/Common/InlineMessagePanel");
        panel.SetData("LOADING", "EMPTY", "FAILED");
        panel.ShowMessage(InlineMessagePanel.LOADING);
        // Called while the loading panel is still showing, so the result below proves that the
        // earlier panel is switched off. An unknown key such as "other" leaves all three off.
        panel.ShowMessage(InlineMessagePanel.EMPTY);
        Assert.Equal([false, true, false], [panel.loadingPanel!.ActiveSelf, panel.emptyPanel!.ActiveSelf, panel.failedPanel!.ActiveSelf]);
        panel.ShowMessage("other");
        Assert.Equal([false, false, false], [panel.loadingPanel.ActiveSelf, panel.emptyPanel.ActiveSelf, panel.failedPanel.ActiveSelf]);

        var search = Make<SearchBox>("Prefabs/Menu/Common/SearchBox");
        search.SetData(null, "SCR_SEARCH");
        // There is no assertion for this press: with a null callback it passes by not throwing.
        search.OnClickSearchButton();
        var searches = 0;
        search.SetData(() => searches++, "SCR_SEARCH");
        search.ChangeSearchTerm("cats");
        search.OnClickSearchButton();
        // One search is counted although the button was pressed twice, because the first press
        // came before a callback was set.
        Assert.Equal((1, "cats"), (searches, search.GetSearchTerm()));
    }

    [Fact]
    public void Menu_row_keeps_listeners_of_earlier_calls_and_loses_them_without_a_function()
    {
        var row = Make<MenuButton>("Prefabs/Menu/Common/MenuButton");
        var calls = new List<string>();
        row.SetData(() => calls.Add("a"), null, "SCR_MORE_SETTINGS", true);
        // The second call adds its listener after the first, so one press runs a and then b.
        // Callers that refill a row must expect this; SocialButton behaves differently.
        row.SetData(() => calls.Add("b"), null, "SCR_MORE_SETTINGS", true);
        row.menuButton!.OnClick.Invoke();
        Assert.Equal(["a", "b"], calls);
        Assert.False(row.iconPanel!.ActiveSelf);
        Assert.True(row.arrowPanel!.ActiveSelf);
        // A null function clears both listeners and disables the button component, so the row
        // becomes plain text to the player.
        row.SetData(null, null, "SCR_MORE_SETTINGS", false);
        Assert.Equal(0, row.menuButton.OnClick.ListenerCount);
        Assert.False(row.menuButton.Enabled);
    }

    [Fact]
    public void Game_tile_without_an_activity_is_hidden_and_refused()
    {
        var tile = Make<GameButton>("Prefabs/Menu/Common/GameButton");
        // SetData reports refusal through its return value and hides the tile, so callers can pass
        // a missing game without checking first.
        Assert.False(tile.SetData(null, null));
        Assert.False(tile.SceneObject.ActiveSelf);
        Assert.False(tile.coinsImage!.ActiveSelf);
        // The sprite list is filled even for a refused tile, and holds the default picture.
        Assert.Contains(tile.spritesList!, s => s.Name == "game_button_default");
        var square = Make<GameSquare>("Prefabs/Menu/Common/GameSquare");
        // This game is not null, but its id is not in the content; the square refuses it and
        // IsValid stays false.
        Assert.False(square.SetData(new Game { Id = "missing" }));
        Assert.False(square.IsValid);
    }

    /// <summary>
    /// Four activities cover the artwork choices. a1 has a joined subject and stage picture, a2
    /// belongs to a PRACTICE topic, a3 has a picture for its stage but not for its subject, and a4
    /// has neither. Topic t1 has unlock 0 and the other two have 1, which gives both lock states.
    /// </summary>
    private const string TileContent = """
        {
          "templates": [ { "id": "st1", "name": "Hidden", "filepath": "hidden_objects", "avgqlngth": 30, "importId": 1 },
                         { "id": "st2", "name": "New", "filepath": "not_drawn_yet", "avgqlngth": 30, "importId": 2 } ],
          "subjects": [ { "id": "s1", "importId": 0, "order": 1, "name": "Memory Magic", "filepath": "subject_memory" },
                        { "id": "s2", "importId": 1, "order": 2, "name": "Brand New", "filepath": "subject_new" } ],
          "topics": [
            { "id": "t1", "subjectId": "s1", "importId": 1, "name": "Learn", "topicType": "LEARNING", "unlock": 0 },
            { "id": "t2", "subjectId": "s1", "importId": 2, "name": "Warm up", "topicType": "PRACTICE", "unlock": 1 },
            { "id": "t3", "subjectId": "s2", "importId": 3, "name": "Fresh", "topicType": "LEARNING", "unlock": 1 }
          ],
          "activities": [
            { "id": "a1", "importId": 1, "templateId": "st1", "topicId": "t1", "xp": 10, "gc": 2 },
            { "id": "a2", "importId": 2, "templateId": "st2", "topicId": "t2", "xp": 10, "gc": 2 },
            { "id": "a3", "importId": 3, "templateId": "st1", "topicId": "t3", "xp": 10, "gc": 2 },
            { "id": "a4", "importId": 4, "templateId": "st2", "topicId": "t3", "xp": 10, "gc": 2 }
          ],
          "questions": [ { "id": "q1", "importId": "1", "topicId": "t1", "text": "x" } ]
        }
        """;

    [Fact]
    public void Game_tiles_pick_their_artwork_and_lock_from_the_content()
    {
        var answers = Vantro.Tests.Foundation.ContentFixture.Load(Platform.Json.Json.DeserializeObject(TileContent));
        // Single requires exactly one answer from the load, and its message becomes the failure
        // text if the content was rejected.
        Assert.True(answers.Single().Success, answers.Single().Message);
        var data = Vantro.Service.Data.Instance;
        // Builds a new tile for each call, so neither artwork nor lock state carries over from the
        // game shown before.
        string Art(string gameId, out bool locked)
        {
            var tile = Make<GameButton>("Prefabs/Menu/Common/GameButton");
            Assert.True(tile.SetData(data.GetGame(gameId), _ => { }));
            locked = tile.lockImage!.SceneObject.ActiveSelf;
            return tile.background!.Sprite!.Name;
        }
        Assert.Equal("subject_memory_hidden_objects", Art("a1", out var locked));
        Assert.True(locked);
        // The topic type wins here: a2's stage "not_drawn_yet" has no picture, yet the tile shows
        // "Practice" and not the default.
        Assert.Equal("Practice", Art("a2", out locked));
        Assert.False(locked);
        Assert.Equal("hidden_objects", Art("a3", out _));
        Assert.Equal("game_button_default", Art("a4", out _));

        // The player's own record lifts the lock although the topic's unlock is still 0. A new
        // tile is built afterwards to read the changed state.
        data.GetTopic("t1")!.UserTopic = new UserTopic { unlocked = 1 };
        Art("a1", out locked);
        Assert.False(locked);

        var square = Make<GameSquare>("Prefabs/Menu/Common/GameSquare");
        Assert.True(square.SetData(data.GetGame("a1")));
        Assert.Equal("game_square_MemoryMagic", square.background!.Sprite!.Name);
        // The same square is filled again, so the default must replace the earlier picture. The
        // subject "Brand New" has no square of its own.
        Assert.True(square.SetData(data.GetGame("a3")));
        Assert.Equal("game_square_default", square.background.Sprite!.Name);
    }

    [Fact]
    public void A_game_tile_given_a_handler_leaves_taps_to_the_panel_around_it_and_shows_its_rewards()
    {
        var answers = Vantro.Tests.Foundation.ContentFixture.Load(Platform.Json.Json.DeserializeObject(TileContent));
        Assert.True(answers.Single().Success, answers.Single().Message);
        var panel = new SceneObject("PlayPanel", true);
        panel.Transform.SetParent(_canvas.Transform);
        panel.RectTransform!.SizeDelta = new System.Numerics.Vector2(400, 300);
        panel.AddComponent<Image>();
        var panelTaps = 0;
        // The panel's button counts taps that pass through the tile, which is why the tile is
        // built under this panel and not directly under the canvas.
        panel.AddComponent<Button>().OnClick.AddListener(() => panelTaps++);
        var tile = TemplateLibrary.LoadOrThrow("Prefabs/Menu/Common/GameButton").Instantiate(panel.Transform).GetComponent<GameButton>()!;
        var handled = 0;
        var game = Vantro.Service.Data.Instance.GetGame("a2")!;
        Assert.True(tile.SetData(game, _ => handled++));
        // Activity a2 has gc 2 and xp 10; the experience text gets the suffix "XP" and the coins
        // stay a bare number.
        Assert.Equal(("2", "10XP"), (tile.coinsText!.Value, tile.expText!.Value));
        Platform.UI.TestInput.Click(tile.SceneObject);
        // With a handler set, the tap reaches the panel's button and the tile does not call the
        // handler itself. Without one, the second tap stops at the tile and the panel's count
        // stays at 1.
        Assert.Equal((0, 1), (handled, panelTaps));

        // without a handler the tile takes the tap itself (the click sound only)
        tile.SetData(game, null);
        Platform.UI.TestInput.Click(tile.SceneObject);
        Assert.Equal((0, 1), (handled, panelTaps));
    }

    [Fact]
    public void Badge_pulse_fades_in_over_its_duration_and_out_again()
    {
        var badge = Make<NotificationPulse>("Prefabs/Menu/Common/NotificationBadge");
        // Thirty frames of 1/60 second make 0.5 seconds, halfway through a fade of one second.
        // Sixty more bring the total to 1.5 seconds, halfway back down, so the same range is
        // expected twice.
        Engine.Step(30, 1f / 60f);
        Assert.InRange(badge.lerp, 0.45f, 0.55f);
        Engine.Step(60, 1f / 60f);
        Assert.InRange(badge.lerp, 0.45f, 0.55f);
        // The material's alpha must follow lerp, to three decimals.
        Assert.Equal(badge.lerp, badge.myImage!.Material!.Color.A, 3);
    }

    [Theory]
    [InlineData(150f, false, "REFRESHER_PULL_DOWN_TO_REFRESH", 0.5f)]
    [InlineData(250f, true, "REFRESHER_RELEASE_TO_REFRESH", 1.5f)]
    [InlineData(0.5f, false, "REFRESHER_PULL_DOWN_TO_REFRESH", 0f)]
    public void Pulling_the_list_down_and_letting_go_fades_the_header_and_refreshes_past_the_threshold(
        float pull, bool refreshes, string message, float startOpacity)
    {
        var header = Make<Refresher>("Prefabs/Menu/Common/Refresher");
        var list = new SceneObject("List", true);
        list.Transform.SetParent(_canvas.Transform);
        var scroll = list.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", true).RectTransform!;
        content.SetParent(list.Transform);
        var refreshed = 0;
        header.Init(scroll, content, () => refreshed++);
        // Fetched after Init, since the test itself adds nothing but a ScrollRect to the list.
        var handler = list.GetComponent<RefresherHandler>()!;

        handler.OnBeginDrag(new Platform.Input.PointerEventData());
        // A negative top offset moves the content's upper edge down by the pull. It has to be set
        // between the start of the drag and OnDrag, which then sees the new position.
        content.OffsetMax = new System.Numerics.Vector2(0, -pull);
        handler.OnDrag(new Platform.Input.PointerEventData());
        handler.OnEndDrag(new Platform.Input.PointerEventData());
        Assert.Equal(message, header.textLoc!.stringName);
        // Read before time advances, so it is the opacity at release. The row with 1.5 is cut to
        // 1, the highest opacity expected.
        Assert.Equal(Math.Min(startOpacity, 1f), header.Opacity, 3);
        // The refresh has already run when OnEndDrag returns; the check is repeated after the fade
        // to show that it does not run again.
        Assert.Equal(refreshes ? 1 : 0, refreshed);
        // Ten steps of 0.05 seconds give the fade half a second, after which the opacity must be
        // exactly 0.
        Engine.Step(10, 0.05f);
        Assert.Equal(0f, header.Opacity);
        Assert.Equal(refreshes ? 1 : 0, refreshed);
    }

    [Fact]
    public void A_profile_button_to_the_badges_sets_the_shop_category_first()
    {
        var button = Make<ProfileButton>("Prefabs/Menu/Common/ProfileButton");
        var shop = Vantro.Service.Shop.Instance;
        // Starts from a category other than badge, so that the later change can be seen and
        // "profileSelf" can be shown to leave it alone.
        shop.contentCategory = Vantro.Service.Shop.VirtualGoodTypes.hair;
        button.SetDestination("profileSelf");
        button.OnClick();
        Assert.Equal(Vantro.Service.Shop.VirtualGoodTypes.hair, shop.contentCategory);
        button.SetDestination("profileAchiv");
        button.OnClick();
        Assert.Equal(Vantro.Service.Shop.VirtualGoodTypes.badge, shop.contentCategory);
        Assert.Equal("profileAchiv", Vantro.Service.Screen.Instance.GetScreen());
        button.SetDestination("");
        button.OnClick();
        Assert.True(Log.Contains("ProfileButton: No destination set for this profile button."));
    }

    [Fact]
    public void A_nested_list_hands_mostly_horizontal_swipes_to_the_pager_around_it()
    {
        var pager = new SceneObject("Pager", true);
        pager.Transform.SetParent(_canvas.Transform);
        var outer = pager.AddComponent<Pages>();
        var listObject = new SceneObject("List", true);
        listObject.Transform.SetParent(pager.Transform);
        var list = listObject.AddComponent<ExtendedScrollRect>();
        list.Horizontal = false;
        // The sideways part must be larger than the vertical one to be routed: (10, 3) goes to the
        // pager, (3, 10) stays with the list, and so does the tie (5, 5).
        foreach (var (delta, routed) in new[] { (new System.Numerics.Vector2(10, 3), true), (new System.Numerics.Vector2(3, 10), false),
                     (new System.Numerics.Vector2(5, 5), false) })
        {
            outer.Begins = 0;
            var e = new Platform.Input.PointerEventData { Delta = delta };
            list.OnBeginDrag(e);
            Assert.Equal(routed, list.routeToParent);
            Assert.Equal(routed ? 1 : 0, outer.Begins);
            list.OnEndDrag(e);
            // The flag is cleared at the end of the drag, so one swipe does not decide where the
            // next goes.
            Assert.False(list.routeToParent);
        }
    }

    /// <summary>
    /// Takes the pager's place by counting the drag starts that the nested list passes up to it.
    /// </summary>
    private sealed class Pages : Behaviour, Platform.Input.IBeginDragHandler
    {
        public int Begins;

        public void OnBeginDrag(Platform.Input.PointerEventData e) => Begins++;
    }

    [Fact]
    public void Social_row_filled_twice_acts_once_per_press_and_a_request_passes_its_option()
    {
        var row = Make<SocialButton>("Prefabs/Menu/Social/SocialButton");
        var calls = new List<int>();
        // Keeps the callback handed to the handler, so the test can look at the row while the
        // request is still pending and then finish it.
        SocialButton.GenericDelegate? done = null;
        void Handler(SocialRequest r, int option, SocialButton.GenericDelegate? cb)
        {
            calls.Add(option);
            done = cb;
        }
        var request = new SocialRequest { Requester = new User { Id = "p2", DisplayName = "<i>Kim</i>" } };
        row.SetData(Handler, request, SocialButton.BtnType.FriendRequest);
        // Filling the row again replaces its listeners; otherwise the single press below would
        // record 1 twice.
        row.SetData(Handler, request, SocialButton.BtnType.FriendRequest);
        Assert.True(row.acceptButton!.SceneObject.ActiveSelf);
        Assert.True(row.declineButton!.SceneObject.ActiveSelf);
        Assert.False(row.plusButton!.SceneObject.ActiveSelf);

        row.acceptButton.OnClick.Invoke();
        Assert.Equal([1], calls);
        // Between the press and the callback the spinner shows and the button panel is blocked,
        // which prevents a second answer. Calling done restores both.
        Assert.True(row.loadingSpinner!.ActiveSelf);
        Assert.False(row.buttonPanel!.Interactable);
        done!(SocialButton.BtnName.None);
        Assert.False(row.loadingSpinner.ActiveSelf);
        Assert.True(row.buttonPanel.Interactable);
        row.declineButton.OnClick.Invoke();
        // Accept passes 1 and decline passes 0.
        Assert.Equal([1, 0], calls);
        Assert.Equal("<i>Kim</i>", row.mainText!.VisibleText);
        Assert.Equal("p2", row.id);
    }

    [Fact]
    public void Managed_team_player_shows_the_button_the_screen_names_and_a_known_friend_is_not_added()
    {
        var row = Make<SocialButton>("Prefabs/Menu/Social/SocialButton");
        var options = new List<int>();
        void Handler(SocialContact c, int option, SocialButton.GenericDelegate? cb)
        {
            options.Add(option);
            // The handler's reply names the button to show next: option 1 brings up Decline,
            // anything else brings back Plus. The row thus swaps its buttons on the answer, not on
            // the press.
            cb?.Invoke(option == 1 ? SocialButton.BtnName.Decline : SocialButton.BtnName.Plus);
        }
        var contact = new SocialContact { Team = new Team { Owner = new User { Id = "owner", DisplayName = "Ana" } } };
        row.SetData(Handler, contact, SocialButton.BtnType.ManageTeamPlayer);
        // The contact has no Friend, so the id is taken from the team's owner.
        Assert.Equal("owner", row.id);
        row.plusButton!.OnClick.Invoke();
        Assert.True(row.declineButton!.SceneObject.ActiveSelf);
        Assert.False(row.plusButton.SceneObject.ActiveSelf);
        row.declineButton.OnClick.Invoke();
        Assert.True(row.plusButton.SceneObject.ActiveSelf);
        Assert.False(row.declineButton.SceneObject.ActiveSelf);
        Assert.Equal([1, 0], options);

        // the friends service's cached list decides who is already a friend
        Vantro.Service.Social.Instance.myFriends = [new SocialContact { Friend = new User { Id = "owner" } }];
        // The row still holds "owner", who is now in the friends list, so pressing plus does not
        // reach the handler and the options stay [1, 0].
        row.SetData(Handler, contact, SocialButton.BtnType.SearchResult);
        row.plusButton.OnClick.Invoke();
        Assert.Equal([1, 0], options);
        row.SetData(Handler, new SocialContact { Friend = new User { Id = "stranger" } }, SocialButton.BtnType.SearchResult);
        row.plusButton.OnClick.Invoke();
        // A stranger's press gets through and passes 0 for a search result, unlike the 1 that plus
        // passed while managing a team.
        Assert.Equal([1, 0, 0], options);
    }

    [Fact]
    public void A_cancelled_pick_hides_the_notice_and_only_a_picture_is_passed_on()
    {
        var picked = new List<string>();
        var picker = ImagePicker.Instance();
        picker.OnImagePicked += (img, path) => picked.Add(path);
        // A chooser that returns null stands for a closed dialog. The picker then sets imgPath to
        // "Cancelled" and raises no event.
        GalleryPicker.ChooserOverride = () => null;
        picker.PickImage();
        Engine.Step(1);
        Assert.Equal("Cancelled", picker.imgPath);
        Assert.Empty(picked);

        var file = Path.Combine(DataDir, "face.png");
        // Written with full pixel data, so the picture can be decoded and passed on.
        File.WriteAllBytes(file, TestPictures.Png(40, 30));
        GalleryPicker.ChooserOverride = () => file;
        picker.PickImage();
        Engine.Step(1);
        Assert.Equal([file], picked);
    }

    [Fact]
    public void The_upload_button_opens_the_picker_half_a_second_later()
    {
        var opened = 0;
        GalleryPicker.ChooserOverride = () =>
        {
            opened++;
            return null;
        };
        var button = Make<UploadAvatarButton>("Prefabs/Menu/Profile/UploadAvatarButton");
        button.SelectAvatar();
        // Twenty steps of 0.02 seconds reach 0.4 seconds, just short of the delay. Fifteen more
        // reach 0.7, by which time the chooser must have opened once and no more.
        Engine.Step(20, 0.02f);
        Assert.Equal(0, opened);
        Engine.Step(15, 0.02f);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Without_a_desktop_chooser_the_pictures_folder_is_listed_in_the_app()
    {
        var folder = Path.Combine(DataDir, "Pictures");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "cat.png"), TestPictures.Png(20, 20));
        File.WriteAllText(Path.Combine(folder, "readme.txt"), "x");
        GalleryPicker.PicturesFolder = folder;
        // With no chooser program the picker builds its own list from PicturesFolder.
        GalleryPicker.ChooserProgram = null;
        var picked = new List<string>();
        var picker = ImagePicker.Instance();
        // The width is added to the name to show that the decoded image arrives with the path:
        // cat.png is 20 pixels wide, giving "cat.png:20".
        picker.OnImagePicked += (img, path) => picked.Add(Path.GetFileName(path) + ":" + img.Width);
        picker.PickImage();
        var list = SceneObject.FindComponent<PicturePickerList>()!;
        var rows = list.content!.Transform.Children.Select(c => c.SceneObject.GetComponentInChildren<Text>()!.Value).ToList();
        // The text file in the same folder must not become a row.
        Assert.Equal(["cat.png"], rows);
        list.content.Transform.Children[0].SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Engine.Step(1);
        Assert.Equal(["cat.png:20"], picked);
        // Choosing a row also closes the list, so the next pick has to build a new one.
        Assert.True(list.IsDestroyed);

        picker.PickImage();
        SceneObject.FindComponent<PicturePickerList>()!.cancelButton!.OnClick.Invoke();
        Engine.Step(1);
        Assert.Equal("Cancelled", picker.imgPath);
        // Cancelling the second list adds nothing; the one entry is from the first pick.
        Assert.Single(picked);
    }
}
