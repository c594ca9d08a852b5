/*
 * Ends a game with a given score and checks the sound, the panel shown and the delayed return to
 * the menu. The score is set on MentaraEngine, GameOver reads the share from there, and stepping
 * the engine lets the delay run out.
 */
using Platform.Audio;
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Games;

/// <summary>
/// The end of a finished game: its sound and the end panel's look by the share of correct answers, then the menu
/// with the flag.
/// </summary>
[Collection("app")]
public sealed class GameEndTests : AppTest
{
    /// <summary>
    /// Exactly half is not enough, so 2 of 4 loses, and 0 of 0 counts as a loss too.
    /// </summary>
    [Theory]
    // correct, total, sound
    [InlineData(3, 5, "success")]
    [InlineData(3, 4, "success")]
    [InlineData(2, 4, "game_over")]
    [InlineData(0, 0, "game_over")]
    public void More_than_half_correct_is_a_success_and_the_menu_follows_three_seconds_later(int correct, int total, string sound)
    {
        ResourceText.Root = ShippedResources;
        var root = new SceneObject("Root");
        // Loading the game scene would otherwise remove the audio object the sounds are read from.
        SceneObject.KeepAcrossLoads(root);
        root.AddComponent<Audio>().AddAudioFolder(VSKGameManager.AUDIO_FOLDER);
        SceneManager.LoadNow(SceneManager.EntryByName("game")!);
        var end = new SceneObject("Game").AddComponent<GameStateManager>();
        end.successView = new SceneObject("Success");
        end.tryAgainView = new SceneObject("TryAgain");
        end.successView.SetActive(false);
        end.tryAgainView.SetActive(false);
        Engine.Step();
        Assert.Same(end, GameStateManager.Instance);
        var engine = MentaraEngine.Instance;
        engine.pointsCorrect = correct;
        engine.pointsTotal = total;

        end.GameOver();
        // The repeated call must not play a second sound; the list below holds exactly one.
        end.GameOver();
        var sounding = root.GetComponentsInChildren<AudioSource>(includeInactive: true).SelectMany(s => s.SoundingOneShots).ToList();
        Assert.Equal([sound], sounding);
        Assert.Equal(sound == "success", end.successView.ActiveSelf);
        Assert.Equal(sound != "success", end.tryAgainView.ActiveSelf);
        // At 60 frames a second this is 2.83 s, still in the game; the next 15 frames reach 3.08
        // s, past the delay.
        Engine.Step(170);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Engine.Step(15);
        Assert.Equal("menu", SceneManager.ActiveScene.Name);
        Assert.True(State.isBackFromGame);
    }
}
