/*
 * Checks playback when no audio device is open: sounds are then timed by their length, so
 * IsPlaying still turns false when they should have ended. Wav writes real files for the clips,
 * since the length comes from the file. The tests step the engine in small frames and follow
 * one-shots, loops and pauses through their remaining time. Two tests replace AudioEngine's static
 * WindowCheck and DeviceOpener hooks to see when, how often and on which thread the device is
 * asked for.
 */
using Platform.Audio;
using Platform.Resources;
using Platform.Runtime;

namespace Platform.Tests.Audio;

[Collection("runtime")]
public sealed class AudioSilentTests : RuntimeTest
{
    /// <summary>Writes a 16-bit PCM WAV of silence.</summary>
    private AudioClip Wav(string name, float seconds, int channels = 1, int rate = 22050)
    {
        var frames = (int)(seconds * rate);
        // Two bytes for each 16-bit sample: 0.5 s in stereo at 22050 Hz is 11025 frames, so 11025
        // * 2 * 2 = 44100 bytes.
        var data = frames * channels * 2;
        var path = Path.Combine(DataDir, name + ".wav");
        using (var w = new BinaryWriter(File.Create(path)))
        {
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own tag and size field: the 44-byte header less those 8
            // bytes is 36, plus the samples.
            w.Write(36 + data);
            w.Write("WAVEfmt "u8);
            // The format chunk is 16 bytes long: format 1 (PCM), channels, sample rate, bytes per
            // second, bytes per frame and bits per sample. The casts matter, as BinaryWriter
            // writes an int as four bytes where the format has two.
            w.Write(16);
            w.Write((short)1);
            w.Write((short)channels);
            w.Write(rate);
            w.Write(rate * channels * 2);
            w.Write((short)(channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(data);
            w.Write(new byte[data]);
        }
        return new AudioClip(name, path);
    }

    /// <summary>The menu's music: a looping source, started.</summary>
    private AudioSource PlayLoopingMusic()
    {
        var source = new SceneObject("audio").AddComponent<AudioSource>();
        // A clip of 0.1 s is over after five frames of 0.02 s, so a source still playing later has
        // really looped.
        source.Clip = Wav("menu", 0.1f);
        source.Loop = true;
        source.Play();
        return source;
    }

    [Fact]
    public void WithoutAWindowSoundsAreTimedSilentlyAndTheLogSaysSoOnce()
    {
        var clip = Wav("key_up", 0.5f, channels: 2);
        var source = new SceneObject("audio").AddComponent<AudioSource>();
        Time.TimeScale = 0f; // sounds run on real time
        source.PlayOneShot(clip);
        Engine.Step(15, 0.02f);
        // This starts at 0.3 s and ends at 0.8 s, overlapping the first sound. The checks below
        // fall at 0.6 s, when only this one is left, and at 0.9 s, when both are over.
        source.PlayOneShot(clip);
        Assert.True(AudioEngine.IsSilent);
        Assert.Equal(1, Log.Count("sounds are silent"));

        Assert.True(source.IsPlaying);
        Engine.Step(15, 0.02f); // the first ends at 0.5 s, the second still sounds
        Assert.True(source.IsPlaying);
        Engine.Step(15, 0.02f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SoundsPlayedBeforeTheWindowOpensDoNotKeepTheDeviceShut()
    {
        // The app loads its first scene, and starts its music, before the window host opens the window.
        var window = false;
        var opened = 0;
        // The lambda captures the variable, so setting window to true later changes the answer the
        // engine gets.
        AudioEngine.WindowCheck = () => window;
        AudioEngine.DeviceOpener = () =>
        {
            opened++;
            return false; // no sound card here: the attempt is what counts
        };
        var source = PlayLoopingMusic();
        Engine.Step(5, 0.02f);
        Assert.True(AudioEngine.IsSilent);
        Assert.Equal(0, opened);

        window = true;
        Engine.Step(1, 0.02f);
        Assert.Equal(1, opened);
        Assert.True(source.IsPlaying); // the music goes on (silently, as the device failed)

        // A device that failed to open is not asked again every frame.
        Engine.Step(5, 0.02f);
        // A new sound must not cause another attempt either; the count stays at one.
        source.PlayOneShot(Wav("key_up", 0.1f));
        Assert.Equal(1, opened);
    }

    [Fact]
    public void ADeviceOpenedInTheBackgroundIsTakenOnceTheWindowIsThere()
    {
        // The app starts opening the device while its window opens; music started before it waits for the window.
        var window = false;
        var opened = 0;
        var openedOn = -1;
        AudioEngine.WindowCheck = () => window;
        AudioEngine.DeviceOpener = () =>
        {
            // The opener runs on another thread, so the count is raised atomically.
            Interlocked.Increment(ref opened);
            openedOn = Environment.CurrentManagedThreadId;
            return false; // no sound card here: where and how often it is asked is what counts
        };
        AudioEngine.OpenInBackground();
        AudioEngine.OpenInBackground(); // a second call starts nothing more
        var source = PlayLoopingMusic();
        Engine.Step(3, 0.02f);
        Assert.True(AudioEngine.IsSilent);

        window = true;
        Engine.Step(1, 0.02f);
        // The first frame with a window takes the outcome of the background attempt; opening the
        // device again on this thread would make the count 2.
        Assert.Equal(1, opened);
        Assert.NotEqual(Environment.CurrentManagedThreadId, openedOn);
        Assert.True(source.IsPlaying);
        Engine.Step(5, 0.02f);
        source.PlayOneShot(Wav("key_up", 0.1f));
        Assert.Equal(1, opened);
    }

    [Fact]
    public void LoopingMusicPlaysUntilStoppedAndPausedCountsAsNotPlaying()
    {
        var source = PlayLoopingMusic();
        // Three seconds, thirty times the length of the clip.
        Engine.Step(60, 0.05f);
        Assert.True(source.IsPlaying);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAPausedSourceLetsItsOneShotsFinish()
    {
        var source = new SceneObject("audio").AddComponent<AudioSource>();
        source.Clip = Wav("short", 0.1f);
        source.PlayOneShot(Wav("long", 0.5f));
        // The one-shot has played 0.1 s of its 0.5 s when the source is paused. Play starts the
        // clip and also resumes the one-shot, which then has 0.4 s to go: it outlives the clip at
        // the next check and is over 0.4 s after that.
        Engine.Step(5, 0.02f);
        source.Pause();
        source.Play();
        Engine.Step(10, 0.02f); // the clip has ended; the one-shot still sounds
        Assert.True(source.IsPlaying);
        Engine.Step(20, 0.02f);
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void PausedOneShotKeepsItsRemainingTimeAndAMissingFileNeverPlays()
    {
        var source = new SceneObject("audio").AddComponent<AudioSource>();
        source.PlayOneShot(Wav("pop", 0.3f));
        // After 0.2 s the sound has 0.1 s left. The paused second must not use that up, and the
        // 0.22 s stepped after UnPause must.
        Engine.Step(10, 0.02f);
        source.Pause();
        Engine.Step(50, 0.02f);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Engine.Step(11, 0.02f);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(new AudioClip("nothing", Path.Combine(DataDir, "missing.ogg")));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void WavLengthComesFromTheHeaderAndOtherFilesAreNotTakenForWav()
    {
        Assert.Equal(0.25f, ClipCache.WavLength(Wav("stereo", 0.25f, channels: 2, rate: 44100).Path)!.Value, 3);
        var junk = Path.Combine(DataDir, "junk.wav");
        // One file is long enough for a header but lacks the tags, the next has the tag and
        // nothing after it. Both give null and do not throw.
        File.WriteAllBytes(junk, new byte[100]);
        Assert.Null(ClipCache.WavLength(junk));
        File.WriteAllBytes(junk, "RIFF"u8.ToArray());
        Assert.Null(ClipCache.WavLength(junk));
    }

    [Fact]
    public void MasterVolumeIsClampedAndMuteSilencesWithoutForgettingIt()
    {
        AudioEngine.MasterVolume = 3f;
        Assert.Equal(1f, AudioEngine.MasterVolume);
        AudioListener.Volume = 0.4f;
        AudioEngine.Muted = true;
        // Muting changes only the effective volume; the 0.4 set through the listener comes back
        // once it is lifted.
        Assert.Equal(0f, AudioEngine.EffectiveMasterVolume);
        AudioEngine.Muted = false;
        Assert.Equal(0.4f, AudioEngine.EffectiveMasterVolume);
        // NaN passes through an ordinary clamp, because comparisons with it are false, so it needs
        // a case of its own and becomes 0.
        AudioEngine.MasterVolume = float.NaN;
        Assert.Equal(0f, AudioEngine.MasterVolume);
    }
}
