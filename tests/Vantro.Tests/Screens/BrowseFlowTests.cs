/*
 * Walks the subject list, a subject's game list and the game search by clicks, typed keys and
 * screen changes, then reads the outcome back from the components in the scene. Most tests sign in
 * with content first, because bars and rows are built from Data.Instance; two open the subject
 * list without it on purpose. The chosen subject, game and challenge travel between screens in
 * State.Instance, which tests both read and set. The last test inspects the drawn frame instead of
 * the components, measuring glyphs against their boxes and rows.
 */
using Platform.Input;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.Tests.Shell;
using Vantro.ValueObject;
using Platform;

namespace Vantro.Tests.Screens;

/// <summary>Subjects, game lists and the game search on the menu scene with the shipped content and the embedded backend.</summary>
[Collection("app")]
public sealed class BrowseFlowTests : MenuTest
{
    /// <summary>
    /// Queried from the scene at each use, so a value read before a screen change says nothing
    /// about the list after it. A bar that has no subject yet makes this throw.
    /// </summary>
    private static string[] BarNames => Driver.Screens["subjects"].GetComponentsInChildren<SubjectBar>()
        .Select(b => b.GetSubject()!.Name).ToArray();

    private static GameResult[] Rows(string key) => Driver.Screens[key].GetComponentsInChildren<GameResult>();

    private static string[] RowTitles(string key) => Rows(key).Select(r => r.title!.Value).ToArray();

    /// <summary>
    /// Single makes a missing or duplicated topic name in the content stop the test here, not in a
    /// later comparison.
    /// </summary>
    private static Topic TopicNamed(string name) => Data.Instance.GetTopics().Single(t => t.Name == name);

    /// <summary>
    /// Reads ActiveInHierarchy, so a panel that is switched on inside a hidden screen still counts
    /// as not shown. Ask only while the screen of that key is open.
    /// </summary>
    private static bool MessageShown(string key, string panel) =>
        Driver.Screens[key].GetComponentInChildren<InlineMessagePanel>(true)!.Transform.Find(panel)!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_learner_opens_subjects_then_a_subject_s_games_then_a_playable_row_s_launcher()
    {
        SignInWithContent();
        Go("moreScreen");
        TestInput.Click("MenuCanvas/Footer/ExploreButton");
        Assert.Equal("subjects", ShownScreen);
        // Child 0 of this panel is the search bar, so the first subject's bar is child 1. The
        // caption check and the click below rely on that offset.
        var list = Driver.Screens["subjects"].Transform.Find("ScrollingPanel/ViewportPanel/ContentPanel/SubjectListPanel")!;
        Assert.NotNull(list.Children[0].SceneObject.GetComponent<SubjectSearchBar>());
        // the check-in subject holds survey topics only, so it gets no bar
        Assert.Equal(["Memory Magic", "Eagle Eyes", "Puzzle Power", "Speedy Skills"], BarNames);
        Assert.Equal(Utility.Lang("Memory Magic"), list.Children[1].Find("Text")!.SceneObject.GetComponent<Text>()!.Value);

        // a question of a later topic is due for revision: its activity comes first, and only there
        var due = Data.Instance.GetQuestionsInTopic(TopicNamed("Long Line Memory").Id)[0];
        // A revision date one day in the past makes the question due now. It has to be set before
        // the subject is clicked, since the game list takes its order from it when it opens.
        due.UserQuestion = new UserQuestion { RevisionLevel = 1, RevisionDate = DateTime.UtcNow.AddDays(-1) };
        TestInput.Click(list.Children[1].SceneObject);
        Assert.Equal("gameList", ShownScreen);
        Assert.Equal("Memory Magic", State.Instance.CurrentSubject!.Name);
        // Without the due question "Long Line Memory" would not lead; the remaining four keep
        // their content order behind it.
        Assert.Equal(["Long Line Memory", "Remember the Row", "Copy the Parade", "What Came First?", "Memory Champion Check"],
            RowTitles("gameList"));
        Assert.False(MessageShown("gameList", "EmptyPanel"));

        // "Copy the Parade" is locked: its tap changes nothing
        var rows = Rows("gameList");
        // Index 2 is "Copy the Parade" in the titles checked above, and index 1 is "Remember the
        // Row". A change of the expected order must move these indexes too.
        TestInput.Click(rows[2].SceneObject);
        Assert.Equal("gameList", ShownScreen);
        Assert.Null(State.Instance.CurrentGame);

        TestInput.Click(rows[1].SceneObject);
        Assert.Equal("gameLauncher", ShownScreen);
        // the launcher shows the chosen activity, or its tutorial first with the chosen topic kept for after it
        var chosen = rows[1].GetGame()!;
        Assert.True(ReferenceEquals(chosen, State.Instance.CurrentGame) || State.Instance.postPracticeTopic?.Id == chosen.TopicId);
        // History runs from newest to oldest. Take(3) leaves out what was visited before the
        // subject list, and the locked tap must have added no entry of its own between the two
        // lists.
        Assert.Equal(["gameLauncher", "gameList", "subjects"], Nav.History.Take(3));
    }

    [Fact]
    public void A_subject_list_first_shown_before_sign_in_is_built_once_the_content_is_there_and_never_doubled()
    {
        Go("subjects");
        // no learner yet: the content cannot load
        Pump(() => Popups.IsMessageOpen);
        // The failure is reported through a popup that comes up some steps after the screen opens,
        // hence the pump before this text is read.
        Assert.Equal(Utility.Lang("DATA_LOAD_ERROR"), TextOf("MenuCanvas/Overlay/MessagePopup/TextArea/Text"));
        Assert.Empty(BarNames);
        Popups.DismissPopup();

        SignInWithContent();
        Go("moreScreen");
        Go("subjects");
        Assert.Equal(4, BarNames.Length);
        Go("moreScreen");
        Go("subjects");
        // Each visit to the screen may fill the list again; had the second visit appended its
        // bars, this count would be 8.
        Assert.Equal(4, BarNames.Length);
        Assert.Single(Driver.Screens["subjects"].GetComponentsInChildren<SubjectSearchBar>());
    }

    [Fact]
    public void Opening_subjects_without_content_loads_it_behind_a_notice_and_builds_the_bars()
    {
        // Registers and signs in a learner but leaves the content unloaded, which is the state the
        // subject list has to cope with here.
        RegisterLearner();
        Nav.GoTo("subjects", true);
        // No step runs between GoTo and this check, so the notice must be up by the time the
        // navigation call returns.
        Assert.True(Popups.IsBlockerOpen);
        Pump(() => BarNames.Length == 4);
        // The wait above ends as soon as the fourth bar exists. One further step is granted for
        // the notice to close, and no error message may have taken its place.
        Engine.Step(1);
        Assert.False(Popups.IsBlockerOpen || Popups.IsMessageOpen);
    }

    [Fact]
    public void Outside_the_learner_s_grade_the_bar_stays_and_the_game_list_is_empty()
    {
        SignInWithContent();
        VantroSDK.useGrade = true;
        // The grade is written straight into the cached profile as a double. Grade 4 matches none
        // of this subject's activities, grade 3 matches two of them.
        Profile.Instance._userCache!["grade"] = 4.0;
        Go("subjects");
        Assert.Equal(4, BarNames.Length);
        // Sets what a click on a bar would have set, because the game list takes its subject from
        // State.
        State.Instance.CurrentSubject = Data.Instance.GetSubjects()[0];
        Go("gameList");
        Assert.Empty(Rows("gameList"));
        Assert.True(MessageShown("gameList", "EmptyPanel"));

        Profile.Instance._userCache["grade"] = 3.0;
        // The game list is left and entered again so that it is built under the new grade;
        // changing the profile alone is not expected to alter rows already shown.
        Go("moreScreen");
        Go("gameList");
        // Two of the subject's five activities remain for grade 3, still in content order.
        Assert.Equal(["Long Line Memory", "Memory Champion Check"], RowTitles("gameList"));
    }

    [Theory]
    // term -> the topic names found, in content order
    [InlineData("REMEMBER", "Remember the Row")]
    [InlineData("fIRST", "What Came First?")]
    // tags match too, also those of practice and placement topics
    [InlineData("QUIZ", "Memory Starter Quiz|Eagle Eyes Starter Quiz|Puzzle Starter Quiz|Speedy Starter Quiz")]
    [InlineData("every piece", "Puzzle Piece Warm-Up|Perfect Places|Pieces Everywhere")]
    // survey topics never match
    [InlineData("daily question", "")]
    [InlineData("halvora", "")]
    [InlineData("nothing like it", "")]
    public void The_search_folds_case_and_matches_names_or_tags(string term, string expected)
    {
        SignInWithContent();
        // The component is used without opening its screen: FindGames works from the loaded
        // content and the term alone, not from the search box.
        var screen = Driver.Screens["gameSearch"].GetComponent<GameSearchScreen>()!;
        var found = screen.FindGames(term).Select(g => Data.Instance.GetTopic(g.TopicId)!.Name);
        // Joining the names checks count and order in one comparison. No match joins to an empty
        // string, which is why the survey cases expect "".
        Assert.Equal(expected, string.Join("|", found));
    }

    [Fact]
    public void A_typed_search_lists_its_rows_an_empty_one_lists_every_topic_but_surveys_and_reopening_starts_empty()
    {
        SignInWithContent();
        Go("subjects");
        TestInput.Click("MenuCanvas/ScreenOverlay/SubjectsScreen/ScrollingPanel/ViewportPanel/ContentPanel/SubjectListPanel/SubjectSearchBar");
        Assert.Equal("gameSearch", ShownScreen);
        const string box = "MenuCanvas/ScreenOverlay/GameSearchScreen/SearchPanel/SearchBox";
        Assert.Equal(Utility.Lang("SCR_HOME_SEARCH_PLACEHOLDER"), TextOf(box + "/InputField/Placeholder"));

        // the box has the keyboard as the screen opens, and Enter searches
        TestInput.Type("Hide");
        // Nothing was clicked inside the search screen before typing, so these keys reach the box
        // only if it took the focus on opening.
        TestInput.PressKey(KeyCode.Return);
        Assert.Equal(["Hide and Seek"], RowTitles("gameSearch"));

        TestInput.Click(box + "/InputField");
        TestInput.Type("xyz");
        // The second search goes through the button instead of Enter, and its term matches no
        // topic, so the rows of the first search must be gone as well.
        TestInput.Click(box + "/SearchButton");
        Assert.Empty(Rows("gameSearch"));
        Assert.True(MessageShown("gameSearch", "EmptyPanel"));

        Go("moreScreen");
        Go("gameSearch");
        // Reopening clears both the term and the rows. An empty term lists nothing by itself; the
        // rows come only once the search button is pressed.
        Assert.Equal("", Driver.Screens["gameSearch"].GetComponentInChildren<SearchBox>()!.GetSearchTerm());
        Assert.Empty(Rows("gameSearch"));
        TestInput.Click(box + "/SearchButton");
        // Only surveys are left out here. Practice and placement topics count, although the
        // subject's own game list does not offer them.
        Assert.Equal(Data.Instance.GetTopics().Count(t => t.topicType != "SURVEY"), Rows("gameSearch").Length);
    }

    [Fact]
    public void A_subject_naming_an_activity_launches_it_at_once_and_a_missing_one_does_nothing()
    {
        SignInWithContent();
        // The bar stands alone, outside the menu scene, and its click handler is called directly,
        // so only the data given to it decides what happens.
        var bar = new SceneObject("Bar").AddComponent<SubjectBar>();
        var subject = Data.Instance.GetSubjects()[1];
        var game = Data.Instance.GetGamesForSubject(subject.Id).Last();
        // A subject's GameId is matched with a game's ImportId, as the second SetData below shows;
        // 999 belongs to no game in the content.
        bar.SetData(new Subject { Id = subject.Id, GameId = 999 });
        Go("moreScreen");
        bar.OnClickSubject();
        Assert.Null(State.Instance.CurrentGame);
        Assert.Equal("moreScreen", ShownScreen);

        // a challenge accepted earlier is not what this game plays for
        State.Instance.CurrentChallenge = new Vantro.ValueObject.Challenge { Id = "earlier" };
        bar.SetData(new Subject { Id = subject.Id, GameId = game.ImportId });
        bar.OnClickSubject();
        // Assert.Same demands the very object held by the content, not an equal copy.
        Assert.Same(game, State.Instance.CurrentGame);
        Assert.Null(State.Instance.CurrentChallenge);
        // straight to the game (no launcher): the launch is under way behind its notice
        Assert.Equal("moreScreen", ShownScreen);
        Assert.True(Popups.IsBlockerOpen);
    }

    [Fact]
    public void Every_subject_s_game_rows_show_their_texts_readable_and_inside_their_row()
    {
        // at the window's first size, each row's title, description and tile caption have an x of 6 px or more and
        // their ink stays inside the row: none runs past it or out of its own box sideways
        Platform.Rendering.Display.SetSize(450, 800);
        SignInWithContent();
        // Collects each fault instead of stopping at the first, so a single run names all texts
        // that need attention.
        var faults = new List<string>();
        foreach (var subject in new[] { "Memory Magic", "Eagle Eyes", "Puzzle Power", "Speedy Skills" })
        {
            Go("subjects");
            var list = Driver.Screens["subjects"].Transform.Find("ScrollingPanel/ViewportPanel/ContentPanel/SubjectListPanel")!;
            // Picks the bar by its subject's name. The search bar among the children has no
            // SubjectBar, so the null-conditional chain gives null for it and it is passed over.
            TestInput.Click(list.Children.First(c => c.SceneObject.GetComponent<SubjectBar>()?.GetSubject()?.Name == subject).SceneObject);
            Engine.Step(2);
            // LastFrame must hold the game list, not the screen before it, so the steps and the
            // refresh come before any drawn item is read.
            UISystem.Refresh();
            foreach (var c in UISystem.LastFrame.Items)
            {
                // Only text that produced glyphs can be measured; pictures and empty captions are
                // passed over.
                if (c.Kind != Platform.Rendering.DrawKind.Text || c.Owner is not Text text || c.Glyphs is not { Length: > 0 } glyphs) continue;
                var row = text.GetComponentInParent<GameResult>();
                // Text outside a game row, such as a heading, has no row to be compared with.
                if (row == null) continue;
                var rowRect = ScreenRect(row.SceneObject);
                // Glyphs without width, such as blanks, leave no ink and would widen the measured
                // extent. Positions are rounded to whole pixels and sizes scaled: a glyph at x
                // 10.4, 8 wide at scale 1.5, covers 10 to 22.
                var ink = glyphs.Where(g => g.Glyph.Width > 0).Select(g => new Platform.RectF(
                    MathF.Round(g.X), MathF.Round(g.Y), g.Glyph.Width * g.Scale, g.Glyph.Height * g.Scale)).ToList();
                var (left, right) = (ink.Min(b => b.X), ink.Max(b => b.XMax));
                var (top, bottom) = (ink.Min(b => b.Y), ink.Max(b => b.YMax));
                // Takes the scale of the first glyph for the whole text. An "x" 12 high at scale
                // 0.5 gives 6 px and passes; one 11 high gives 5.5 and is reported.
                var xHeight = c.Font!.GetGlyph('x').Height * glyphs[0].Scale;
                var name = $"{subject}: {text.SceneObject.Name} \"{text.VisibleText}\"";
                if (xHeight < 6) faults.Add($"{name}: x-height {xHeight:0.0} px");
                // Against its own box the ink is checked sideways only, against the row on all
                // four sides. Both allow 2 px: in a box from 100 to 200 ink may reach from 98 to
                // 202.
                if (left < c.Dest.X - 2 || right > c.Dest.XMax + 2) faults.Add($"{name}: runs past its box {c.Dest}");
                if (left < rowRect.X - 2 || right > rowRect.XMax + 2 || top < rowRect.Y - 2 || bottom > rowRect.YMax + 2)
                    faults.Add($"{name}: runs past its row {rowRect}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Where the object's own picture is drawn (the pieces of a sliced one together).</summary>
    private static Platform.RectF ScreenRect(SceneObject o)
    {
        var pieces = new List<Platform.RectF>();
        foreach (var c in UISystem.LastFrame.Items)
            if (c.Kind == Platform.Rendering.DrawKind.Quad && c.Owner is Component k && k.SceneObject == o) pieces.Add(c.Dest);
        // Min and Max need at least one piece; stopping here names the object that was not drawn.
        if (pieces.Count == 0) throw new InvalidOperationException($"{o.Name} is not drawn");
        var (x, y) = (pieces.Min(p => p.X), pieces.Min(p => p.Y));
        // Spans all pieces: with x ranges 0 to 10 and 10 to 50 the result starts at 0 and is 50
        // wide.
        return new Platform.RectF(x, y, pieces.Max(p => p.XMax) - x, pieces.Max(p => p.YMax) - y);
    }
}
