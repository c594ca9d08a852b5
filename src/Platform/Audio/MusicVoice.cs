/*
 * Plays a looping clip as a stream read from its file while it sounds. TryStart opens and starts
 * the stream, Pump feeds it frame by frame, and Stop in the base class unloads it through
 * DeviceRelease.
 */
using Platform.Resources;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Audio;

internal sealed class MusicVoice : DeviceVoice
{
    private Music _music;

    private MusicVoice(Music music) => _music = music;

    public static MusicVoice? TryStart(AudioClip clip)
    {
        if (!File.Exists(clip.Path))
        {
            Log.Warning($"Audio: music '{clip.Name}' ({clip.Path}) cannot be played: file not found.");
            return null;
        }
        var music = Raylib.LoadMusicStream(clip.Path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Audio: music '{clip.Name}' ({clip.Path}) cannot be played: not a readable WAV, OGG or MP3 file.");
            return null;
        }
        // With looping on, the stream wraps round at its end, so only Stop ends the voice: Pump
        // never asks whether the device still plays.
        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new MusicVoice(music);
    }

    protected override bool DevicePlaying => Raylib.IsMusicStreamPlaying(_music);

    protected override void DevicePause() => Raylib.PauseMusicStream(_music);

    protected override void DeviceResume() => Raylib.ResumeMusicStream(_music);

    protected override void DeviceRelease()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }

    protected override void DeviceVolume(float volume) => Raylib.SetMusicVolume(_music, volume);

    public override bool Pump()
    {
        if (Stopped) return false;
        // Raylib refills the stream's buffers in this call, so music breaks up if frames stall for
        // long.
        if (!Paused) Raylib.UpdateMusicStream(_music);
        return true;
    }
}
