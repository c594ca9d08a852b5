/*
 * Composes the interface pictures from Pieces, Tiles, Backgrounds, VoucherArt and PlayArt, and
 * saves them below one images folder. Write runs the groups one after another. Each group fills a
 * Sheet under picture names and writes it, or saves a picture alone through Single, and both ways
 * add to the shared list shown, which Write returns at the end. Sheet paths, picture names and
 * palette keys are plain strings here, so the compiler does not check them against whatever reads
 * the files.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The interface art: which picture goes in which sheet or file under Images. One palette (config.json's), one line
/// weight (an icon's size / 12), one corner radius (24 px on interface pieces). Sheets are a PNG and its
/// "name.sheet.json"; single pictures are plain PNG files.
/// </summary>
internal sealed class InterfaceArt(Palette palette)
{
    private static readonly SKColor White = Palette.White;
    private const int Radius = Pieces.Radius;
    private readonly Pieces pieces = new(palette);
    private readonly Tiles tiles = new(palette);
    /// <summary>
    /// Grows through the whole run and is returned as it is, not copied; a second Write on the same
    /// object would add to the first run's entries.
    /// </summary>
    private readonly List<(string Name, Picture Picture)> shown = [];

    /// <summary>Writes every picture under the images folder; returns them by name (for a contact sheet).</summary>
    public IReadOnlyList<(string Name, Picture Picture)> Write(string images)
    {
        // The order of these calls is the order of the entries in the returned list, and so of the
        // cells in a contact sheet made from it.
        Common(images);
        Voucher(images);
        Games(images);
        Chrome(images);
        Backdrops(images);
        Badges(images);
        Screens(images);
        Extras(images);
        var play = new Sheet("Menu/Main/Play/Play");
        new PlayArt(palette).AddTo(play);
        shown.AddRange(play.Write(images));
        return shown;
    }

    /// <summary>
    /// Takes a path relative to images, without extension. The ending is appended rather than
    /// replaced, so a name with a dot, such as "13.burger_sticker", stays whole. Only the last part
    /// of the path goes into the list, so pictures in different folders can appear there under the
    /// same name.
    /// </summary>
    private void Single(string images, string file, Picture picture)
    {
        picture.Save(Path.Combine(images, file + ".png"));
        shown.Add((Path.GetFileName(file), picture));
    }

    private void Common(string images)
    {
        var s = new Sheet("Menu/Common/Common");
        s.Add("clear", Picture.Blank(8, 8));
        s.Add("spinner", Pieces.Spinner());
        // Each pair gives a picture name and the method that draws it. All of them go through Icon
        // with its default size and colour, so a new plain icon needs only a new pair.
        foreach (var (name, glyph) in new (string, Glyph)[]
                 {
                     ("arrow_right", Glyphs.ChevronRight), ("arrow_left", Glyphs.ChevronLeft), ("arrow_down", Glyphs.ArrowDown),
                     ("back_arrow", Glyphs.BackArrow), ("search", Glyphs.Search), ("plus", Glyphs.Plus), ("accept", Glyphs.Check),
                     ("decline", Glyphs.Cross), ("star", Glyphs.Star), ("heart", Glyphs.Heart), ("camera", Glyphs.Camera),
                     ("team", Glyphs.Team), ("person", Glyphs.Person),
                 })
            s.Add(name, Pieces.Icon(glyph));
        s.Add("lock", pieces.LockBadge());
        s.Add("coin", pieces.Coin());
        s.Add("exp", pieces.ExpStar());
        s.Add("notification_badge", pieces.BadgeDot());
        s.Add("avatar_default", pieces.AvatarDefault());
        s.Add("player_icon_frame", Pieces.Frame());
        s.Add("button", pieces.Nine(96, Radius, White));
        s.Add("button_outline", pieces.Nine(96, Radius, SKColors.Transparent, White, 4));
        s.Add("panel", pieces.Nine(112, Radius, White, shadow: true));
        s.Add("input_field", pieces.Nine(96, Radius, White, palette.Linebreak, 3));
        // The fill has alpha 0, so the piece adds no body of its own and the shadow option
        // supplies what is seen.
        s.Add("shadow", pieces.Nine(96, Radius, palette.Ink.WithAlpha(0), shadow: true));
        s.Add("pill", Pieces.Pill(128, 100, White));
        // The snapshot has to be taken inside the using statement, before the canvas is disposed.
        using (var line = new Canvas(8, 4, palette.Linebreak)) s.Add("linebreak", line.Snapshot(), [2, 1, 2, 1]);
        s.Add("scanner", Pieces.Icon(Glyphs.Scanner));
        shown.AddRange(s.Write(images));
    }

    private void Voucher(string images)
    {
        Single(images, "Menu/Login/scan_frame", VoucherArt.ScanFrame(640, White));
        Single(images, "Menu/Login/voucher_ticket", VoucherArt.Ticket(480, 240, White, palette.Linebreak, palette.Secondary));
    }

    private void Games(string images)
    {
        var s = new Sheet("Menu/Common/GameButtons/GameButtons0", width: 1300);
        // One tile for every subject and stage, named file_stage, with the subject giving colour
        // and motif and the stage giving the glyph. A new subject therefore adds as many tiles as
        // there are stages.
        foreach (var (_, file, key, motif) in Tiles.Subjects)
        foreach (var (stage, glyph) in Tiles.Stages)
            s.Add(file + "_" + stage, tiles.GameTile(palette[key], glyph, motif));
        shown.AddRange(s.Write(images));
        // The variable is used again for the next sheet, which is possible only because the one
        // before has been written already; pictures added after a sheet's Write would not be in
        // its files.
        s = new Sheet("Menu/Common/GameButtons/GameButtons1", width: 1300);
        foreach (var (stage, glyph) in Tiles.Stages) s.Add(stage, tiles.GameTile(Palette.Blue, glyph));
        s.Add("PlacementTest", tiles.GameTile(palette.Settings, Glyphs.Trophy));
        s.Add("Practice", tiles.GameTile(Palette.Green, Glyphs.Replay));
        s.Add("game_button_default", tiles.GameTile(palette.Footer, Glyphs.Play));
        shown.AddRange(s.Write(images));
        s = new Sheet("Menu/Common/GameSquares/GameSquares0");
        foreach (var (name, _, key, motif) in Tiles.Subjects)
            s.Add("game_square_" + string.Concat(name.Split(' ')), Tiles.GameSquare(palette[key], motif));
        s.Add("game_square_default", Tiles.GameSquare(palette.Footer, Glyphs.Play));
        shown.AddRange(s.Write(images));
        s = new Sheet("Menu/Main/SubjectBar/SubjectBar");
        foreach (var (_, file, key, motif) in Tiles.Subjects) s.Add(file, Tiles.SubjectIcon(palette[key], motif));
        s.Add("subject_default", Tiles.SubjectIcon(palette.Footer, Glyphs.Play));
        shown.AddRange(s.Write(images));
    }

    private void Chrome(string images)
    {
        var s = new Sheet("Menu/Header/Header");
        s.Add("header_logo", pieces.Logo());
        s.Add("header_bg", pieces.Nine(96, Radius, White, shadow: true));
        // Lighten moves each channel 55 % of the way to white, so a channel of 100 becomes 185.
        s.Add("exp_bar_back", Pieces.Pill(96, 28, Colours.Lighten(palette.Footer, 0.55)));
        s.Add("exp_bar_fill", Pieces.Pill(96, 28, White));
        s.Add("coin", pieces.Coin());
        s.Add("exp", pieces.ExpStar());
        shown.AddRange(s.Write(images));
        s = new Sheet("Menu/Footer/Footer");
        foreach (var (name, glyph) in new (string, Glyph)[]
                 {
                     ("tab_explore", Glyphs.Compass), ("tab_news", Glyphs.News), ("tab_home", Glyphs.Home), ("tab_profile", Glyphs.Person),
                     ("tab_more", Glyphs.Dots),
                 })
            s.Add(name, Pieces.Icon(glyph));
        using (var selected = new Canvas(40, 40))
        {
            // The white star goes first and the coloured one on top. With outer radii 19 and 15
            // and the same centre, a white rim stays visible round the smaller star.
            selected.Star(20, 21, 19, 9, White, roundBy: 2.5);
            selected.Star(20, 21, 15, 7, palette["footerSelected"], roundBy: 1.5);
            s.Add("tab_home_selected", selected.Snapshot());
        }
        s.Add("notification_badge", pieces.BadgeDot());
        s.Add("footer_bg", pieces.Nine(96, Radius, White, shadow: true));
        shown.AddRange(s.Write(images));
        s = new Sheet("Menu/TitleBar/TitleBar");
        // Alpha 0.22 becomes 56 of 255, so the disc lets the title bar's colour through.
        s.Add("title_back", Pieces.Disc(Glyphs.ChevronLeft, 96, Colours.Alpha(White, 0.22)));
        s.Add("titlebar_bg", pieces.Nine(96, Radius, White));
        shown.AddRange(s.Write(images));
    }

    private void Backdrops(string images)
    {
        // Takes the Pieces object already built here, so backgrounds and interface pieces draw
        // from the same palette.
        var backgrounds = new Backgrounds(palette, pieces);
        // The default background and the logo share a sheet; each brand's backdrop is a picture of its own (named
        // as the brand's "appbg"), so a device shows, and keeps in memory, only the backdrop it draws.
        var s = new Sheet("Menu/Main/LoadingScreen/LoadingScreen", width: 544);
        s.Add("loading_screen_bg", backgrounds.Loading());
        s.Add("loading_logo", pieces.Logo());
        shown.AddRange(s.Write(images));
        Single(images, "Menu/Main/LoadingScreen/WALLPAPER_QTV_HALVORA", backgrounds.BrandBackdrop("halvora", "halvora"));
        Single(images, "Menu/Main/LoadingScreen/WALLPAPER_QTV_PELLICOR", backgrounds.BrandBackdrop("pellicor", "pellicor"));
        // Each wallpaper at full size is a picture of its own: the background shows one, and a sheet of all would
        // keep all in memory to show it.
        foreach (var (name, kind, key) in Backgrounds.Wallpapers)
        {
            // Painted once per wallpaper; the two smaller pictures are made from this one, so all
            // three sizes show the same art.
            var paper = backgrounds.Wallpaper(kind, key);
            Single(images, "Menu/Shop/" + name + "_preview", paper.Shrink(4));
            Single(images, "Menu/Shop/" + name, paper.Shrink(2));
            // Saved directly and not through Single, which keeps the full-size picture out of the
            // returned list; its two reduced forms are already there.
            paper.Save(Path.Combine(images, "Menu/Shop/Wallpapers", name + ".png"));
        }
        s = new Sheet("Menu/Main/SplashScreen/SplashScreen", width: 600);
        s.Add("splash_screen_background", backgrounds.Splash("colorSettings", "knots", palette.Primary));
        shown.AddRange(s.Write(images));
        s = new Sheet("Menu/Main/SplashScreen/Brands", width: 1200);
        s.Add("splash_screen_background_halvora", backgrounds.Splash("halvora", "halvora", Palette.Halvora));
        s.Add("splash_screen_background_pellicor", backgrounds.Splash("pellicor", "pellicor", Palette.Pellicor));
        shown.AddRange(s.Write(images));
    }

    private void Badges(string images)
    {
        foreach (var (name, glyph, tier, key) in Tiles.Badges)
        {
            // Badge and muted preview are made once and saved in both folders, so the profile and
            // shop files match. Each badge adds four entries to the list, the same two names
            // twice.
            var badge = tiles.Badge(glyph, tier, palette[key]);
            var preview = badge.Muted();
            foreach (var folder in new[] { "Menu/Profile/Badges/", "Menu/Shop/" })
            {
                Single(images, folder + name, badge);
                Single(images, folder + name + "_preview", preview);
            }
        }
    }

    private void Screens(string images)
    {
        var s = new Sheet("Menu/Login/Login");
        s.Add("login_character", Tiles.LoginCharacter(palette.Settings));
        s.Add("login_character_halvora", Tiles.LoginCharacter(Palette.Halvora));
        s.Add("login_character_pellicor", Tiles.LoginCharacter(Palette.Pellicor));
        shown.AddRange(s.Write(images));
        s = new Sheet("Menu/Main/TeamListScreen");
        s.Add("team_list_screen_create", Pieces.Disc(Glyphs.Plus, 128, palette.Primary));
        s.Add("team_list_screen_join", Pieces.Disc(Glyphs.Join, 128, palette.Secondary));
        s.Add("team_list_screen_icon", Pieces.Disc(Glyphs.Team, 128, palette.Settings));
        shown.AddRange(s.Write(images));
        s = new Sheet("Menu/Newsfeed/Newsfeed");
        s.Add("newsfeed_like", Pieces.Icon(Glyphs.Heart, 64, palette.Footer));
        s.Add("newsfeed_like_selected", Pieces.Icon(Glyphs.Heart, 64, palette.Cancel));
        s.Add("newsfeed_comment", Pieces.Icon(Glyphs.Comment, 64, palette.Footer));
        s.Add("newsfeed_comment_selected", Pieces.Icon(Glyphs.Comment, 64, palette.Secondary));
        shown.AddRange(s.Write(images));
        // The last string is a palette key, looked up as the disc is drawn, so a status colour
        // changes with the palette.
        foreach (var (name, glyph, key) in new (string, Glyph, string)[]
                 {
                     ("status_pending", Glyphs.Hourglass, "footer"), ("status_scored", Glyphs.Check, "colorSecondary"),
                     ("status_win", Glyphs.Trophy, "colorShopPrice"), ("status_lose", Glyphs.Cross, "colorCancelButton"),
                     ("status_dropout", Glyphs.BackArrow, "fontColorSecondary"),
                 })
            Single(images, "Menu/Challenges/" + name, Pieces.Disc(glyph, 96, palette[key]));
        using (var bg = new Canvas(640, 200))
        {
            bg.RRect(0, 0, 640, 200, Radius, Colours.Lighten(palette.Settings, 0.8));
            // The circles alternate between y = 170 and y = 50, 110 px apart. The low ones reach
            // 216 on a canvas 200 high, and the last, at x = 610, reaches 656 of 640, so the
            // canvas edge cuts them and the pattern seems to run on.
            for (var i = 0; i < 6; i++) bg.Circle(60 + i * 110, 170 - (i % 2) * 120, 46, Colours.Alpha(White, 0.35));
            Single(images, "Menu/Challenges/Requests/default_bg", bg.Snapshot());
        }
        using (var bar = new Canvas(640, 48))
        {
            // A radius of 24 is half the height of 48, which makes both ends full half circles.
            bar.RRect(0, 0, 640, 48, 24, palette.Settings);
            Single(images, "Menu/Challenges/Requests/default_bar", bar.Snapshot());
        }
        // The game scenes' buttons: a grid of 96 px cells (the sound buttons are cells 9 and 10).
        Glyph[] cells =
        [
            Glyphs.Star, Glyphs.Heart, Glyphs.Check, Glyphs.Cross, Glyphs.ChevronLeft, Glyphs.ChevronRight, Glyphs.Pause, Glyphs.Play,
            Glyphs.Home, Glyphs.SoundOn, Glyphs.SoundOff, Glyphs.Replay,
        ];
        // Six columns by two rows hold exactly the twelve cells listed above; a thirteenth glyph
        // would fall in a third row, outside the canvas.
        using (var grid = new Canvas(96 * 6, 96 * 2))
        {
            for (var i = 0; i < cells.Length; i++)
            {
                // Cells fill from left to right, then down: cell 9 is column 3 of row 1, at (288,
                // 96). A button is known by its position, so reordering the list changes which
                // button an index shows.
                int x = i % 6 * 96, y = i / 6 * 96;
                // Radius 44 in a 96 px cell leaves 4 px free on each side, so neighbouring discs
                // do not touch. The icon's box is centred too: 18 + 60 + 18 = 96.
                grid.Circle(x + 48, y + 48, 44, Colours.Alpha(White, 0.9));
                cells[i](grid, x + 18, y + 18, 60, palette.Settings);
            }
            Single(images, "Game/transparent1", grid.Snapshot());
        }
        // Written by hand, since this grid does not go through Sheet. Cell size and count must
        // agree with the canvas and the list of cells above; changing one means changing the
        // others.
        File.WriteAllText(Path.Combine(images, "Game/transparent1.sheet.json"),
            "{ \"grid\": { \"width\": 96, \"height\": 96, \"count\": 12, \"prefix\": \"transparent1_\" } }\n");
    }

    private void Extras(string images)
    {
        var s = new Sheet("Menu/Shop/ShopItem");
        s.Add("shop_item_price", Pieces.Pill(128, 100, palette.ShopPrice));
        // a deep green under the owned good's white price
        s.Add("shop_item_buy", Pieces.Pill(128, 100, Colours.Parse("#1E7A3C")));
        s.Add("shop_item_bg", pieces.Nine(112, Radius, White, shadow: true));
        shown.AddRange(s.Write(images));
        Single(images, "Menu/Shop/13.burger_sticker", tiles.Burger());
        // The file number is the subject's index in Tiles.Subjects, so reordering that table moves
        // the art to other grade numbers.
        for (var i = 0; i < Tiles.Subjects.Length; i++)
        {
            var (_, _, key, motif) = Tiles.Subjects[i];
            Single(images, $"Menu/Main/Grades/grade{i}", Tiles.SubjectIcon(Colours.Lighten(palette[key], 0.15), motif));
        }
        // Each folder has its own list of file name, glyph and palette key. The pictures are saved
        // one by one, not in a sheet, and use the same square design as the subjects' game
        // squares.
        foreach (var (folder, items) in new (string, (string, Glyph, string)[])[]
                 {
                     ("Suggestions", [("addition", Glyphs.Plus, "colorSecondary"), ("multiplication", Glyphs.Cross, "colorPrimary"),
                         ("nouns", Glyphs.News, "colorSettings"), ("tables", Glyphs.Slots, "green")]),
                     ("Challenges", [("animal", Glyphs.Paw, "colorPrimary"), ("citynames", Glyphs.Building, "colorSecondary"),
                         ("noun", Glyphs.Comment, "colorSettings"), ("pinyin", Glyphs.Tones, "pink"), ("subtraction", Glyphs.Minus, "colorShopPrice")]),
                 })
        foreach (var (name, glyph, key) in items)
            Single(images, $"Menu/Main/{folder}/{name}", Tiles.GameSquare(palette[key], glyph));
    }
}
