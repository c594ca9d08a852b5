/*
 * Opens the year list for chosen subjects and clicks through to the game list, then exercises
 * three decorative button components on objects of its own. The year test needs loaded content and
 * a current subject in State before the screen opens, as the list is built from both. The button
 * test calls the handlers directly and compares sprites.
 */
using Platform.Input;
using Platform.Resources;
using Platform.Runtime;
using Platform.UI;
using Vantro.Controller.Main;
using Vantro.Service;
using Vantro.Tests.Shell;

namespace Vantro.Tests.Screens;

/// <summary>The year list of a subject and the decorative buttons of the main menu.</summary>
[Collection("app")]
public sealed class GradeAndDecorationTests : MenuTest
{
    private static GradeButton[] Shown => Driver.Screens["gradeSelection"].GetComponentsInChildren<GradeButton>();

    [Theory]
    // subject (by position in the content) -> the years shown, and the subject's year picture
    [InlineData(0, "year 1|year 2|year 3", "grade0")]
    [InlineData(3, "year 1|year 2|year 3", "grade3")]
    [InlineData(4, "", "")]
    public void A_year_shows_only_while_a_topic_of_the_subject_carries_its_label(int subject, string years, string picture)
    {
        SignInWithContent();
        // The subject is chosen by position, so reordering the content changes what these cases
        // test.
        State.Instance.CurrentSubject = Data.Instance.GetSubjects()[subject];
        Go("gradeSelection");
        Assert.Equal(years, string.Join("|", Shown.Select(b => b.GetGrade())));
        // Assert.All passes on an empty list. For the subject without years the joined labels
        // above are therefore the real check.
        Assert.All(Shown, b => Assert.Equal(picture, b.iconImage!.Sprite!.Texture.Name));
        // GetGrade returns the untranslated label, while the button shows its translation.
        Assert.All(Shown, b => Assert.Equal(Utility.Lang(b.GetGrade()), b.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value));
        if (Shown.Length == 0) return;

        TestInput.Click(Shown[1].SceneObject);
        Assert.Equal("gameList", ShownScreen);
    }

    [Fact]
    public void The_decorative_buttons_draw_a_picture_of_their_set_and_the_image_button_follows_the_pointer_unless_selected()
    {
        var suggestion = new SceneObject("Suggestion");
        var image = suggestion.AddComponent<Image>();
        var button = suggestion.AddComponent<SuggestionButton>();
        // Each setData may pick another picture of the set; twelve rounds give a name from outside
        // it more chances to turn up.
        for (var i = 0; i < 12; i++)
        {
            button.setData();
            Assert.Contains(image.Sprite!.Texture.Name, new[] { "addition", "multiplication", "nouns", "tables" });
        }
        var challenge = new SceneObject("Challenge");
        var challengeImage = challenge.AddComponent<Image>();
        challenge.AddComponent<ChallengeButton>().setData();
        Assert.Contains(challengeImage.Sprite!.Texture.Name, new[] { "animal", "citynames", "noun", "pinyin", "subtraction" });

        var sprite = new SceneObject("Sprite");
        var picture = sprite.AddComponent<Image>();
        var imageButton = sprite.AddComponent<ImageButton>();
        imageButton.rollOutSprite = Resources.LoadSprite("Images/Menu/Main/Suggestions/addition");
        imageButton.rollOverSprite = Resources.LoadSprite("Images/Menu/Main/Suggestions/tables");
        // The handlers get null in place of pointer data, so they must not read it.
        imageButton.OnPointerEnter(null!);
        Assert.Same(imageButton.rollOverSprite, picture.Sprite);
        imageButton.OnPointerExit(null!);
        Assert.Same(imageButton.rollOutSprite, picture.Sprite);
        imageButton.SetSelected(true);
        // While selected, a leaving pointer must not bring back the roll-out picture.
        imageButton.OnPointerExit(null!);
        Assert.Same(imageButton.rollOverSprite, picture.Sprite);
        imageButton.SetSelected(false);
        // Deselecting restores the roll-out picture at once, without a pointer event.
        Assert.Same(imageButton.rollOutSprite, picture.Sprite);
    }
}
