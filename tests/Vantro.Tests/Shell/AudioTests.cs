/*
 * Checks how the audio service finds clips by name, shares out its effect sources, and handles
 * mute, pause and scene changes. The constructor writes small WAV files into the test's resource
 * folder and then adds the service to a root object, so each test starts with known clips and
 * loads the folders it needs. Playback is judged by the sources on that object and by the static
 * source count and master volume, with engine steps moving time on.
 */
using System.Text;
using Platform.Audio;
using Platform.Runtime;
using Vantro.Service;

namespace Vantro.Tests.Shell;

[Collection("app")]
public class AudioTests : AppTest
{
    private readonly Audio _audio;

    public AudioTests()
    {
        ResourceText.Root = ResourceDir;
        // The lengths and names matter: key_up exists in both folders to test which one wins,
        // "long" lasts a full second so that two plays overlap, and b/b carries the name of its
        // folder, which the scene test uses as its music.
        WriteWav("Audio/a/key_up", 0.1);
        WriteWav("Audio/a/long", 1.0);
        WriteWav("Audio/b/key_up", 0.3);
        WriteWav("Audio/b/b", 2.0);
        WriteWav("Audio/Activity/q1", 0.2);
        _audio = new SceneObject("Root").AddComponent<Audio>();
    }

    /// <summary>A silent 8 kHz mono WAV of the given length.</summary>
    private void WriteWav(string path, double seconds)
    {
        var full = Path.Combine(ResourceDir, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var samples = (int)(8000 * seconds);
        using var w = new BinaryWriter(File.Create(full));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out the first eight bytes, so it is 36 bytes of header plus the
        // data. For 0.1 seconds that is 800 samples, 1600 data bytes and a size of 1636.
        w.Write(36 + samples * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        // The casts to short keep these fields two bytes wide; written as int, they would shift
        // everything after them. The byte rate of 16000 is 8000 samples of two bytes.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
    }

    [Fact]
    public void The_first_clip_of_a_name_wins_across_folders_and_a_folder_loads_once()
    {
        _audio.AddAudioFolder("a");
        _audio.AddAudioFolder("b");
        Assert.Contains(Path.Combine("Audio", "a"), _audio.GetAudio("key_up")!.Path);
        Assert.NotNull(_audio.GetAudio("b"));

        // Adding a clip explicitly does not replace a name already taken, so key_up still comes
        // from folder a.
        _audio.AddAudio("key_up", "Audio/b/key_up");
        Assert.Contains(Path.Combine("Audio", "a"), _audio.GetAudio("key_up")!.Path);
        _audio.AddAudio("question", "Audio/Activity/q1");
        Assert.NotNull(_audio.GetAudio("question"));
        _audio.AddAudio("missing", "Audio/Activity/none");
        Assert.Null(_audio.GetAudio("missing"));
    }

    [Fact]
    public void An_absent_folder_is_tried_again_at_the_next_call()
    {
        // The failed attempt must not mark the folder as loaded, or the file written afterwards
        // would never be found.
        _audio.AddAudioFolder("c");
        Assert.Null(_audio.GetAudio("c1"));
        WriteWav("Audio/c/c1", 0.1);
        _audio.AddAudioFolder("c");
        Assert.NotNull(_audio.GetAudio("c1"));
    }

    [Fact]
    public void Overlapping_effects_grow_the_pool_and_idle_sources_are_reused()
    {
        _audio.AddAudioFolder("a");
        _audio.PlaySfx("long");
        // The count is static, so the test compares with this baseline and not with a fixed
        // number.
        var one = Audio.EffectSourceCount;
        _audio.PlaySfx("long");
        Assert.Equal(one + 1, Audio.EffectSourceCount);
        // 80 steps of 1/50 second make 1.6 seconds, more than the one-second clip, so both sources
        // are idle before the next effect.
        Engine.Step(80, 1f / 50f);
        _audio.PlaySfx("key_up");
        Assert.Equal(one + 1, Audio.EffectSourceCount);
    }

    [Fact]
    public void Muting_silences_at_once_and_starts_nothing_new()
    {
        _audio.AddAudioFolder("a");
        _audio.ToggleAudio();
        Assert.True(_audio.GetMute());
        Assert.Equal(0f, AudioEngine.MasterVolume);
        _audio.PlayBgm("long");
        Assert.DoesNotContain(_audio.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
        _audio.ToggleAudio();
        Assert.Equal(1f, AudioEngine.MasterVolume);
        // music that was not started while muted waits for the next scene change
        Assert.DoesNotContain(_audio.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
    }

    [Fact]
    public void A_scene_change_stops_everything_loads_the_scene_folder_and_loops_its_music()
    {
        SceneObject.KeepAcrossLoads(_audio.SceneObject);
        _audio.AddAudioFolder("a");
        _audio.PlayBgm("long");
        // Only folder a was loaded by hand, so the clip "b" found playing afterwards can only come
        // from the scene load. Finding a single playing source also shows that "long" was stopped.
        SceneManager.SetTable([new SceneEntry("b", 3, null)]);
        SceneManager.LoadScene("b");
        Engine.Step(1);
        var music = Assert.Single(_audio.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying);
        Assert.Equal("b", music.Clip!.Name);
        Assert.True(music.Loop);
    }

    [Fact]
    public void Pause_before_any_music_only_flips_the_flag()
    {
        _audio.Pause();
        Assert.True(_audio.GetPaused());
        _audio.Pause();
        Assert.False(_audio.GetPaused());
    }
}
