using Platform.Resources;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Audio;

internal sealed class MusicVoice : Voice
{
    private Music _music;
    private bool _paused;
    private bool _stopped;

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
        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new MusicVoice(music);
    }

    public override bool IsPlaying => !_stopped && !_paused && Raylib.IsMusicStreamPlaying(_music);

    public override void Pause()
    {
        if (_stopped || _paused) return;
        _paused = true;
        Raylib.PauseMusicStream(_music);
    }

    public override void Resume()
    {
        if (_stopped || !_paused) return;
        _paused = false;
        Raylib.ResumeMusicStream(_music);
    }

    public override void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (!AudioEngine.DeviceReady) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }

    public override void SetVolume(float sourceVolume)
    {
        if (!_stopped) Raylib.SetMusicVolume(_music, sourceVolume * VolumeScale);
    }

    public override bool Pump()
    {
        if (_stopped) return false;
        if (!_paused) Raylib.UpdateMusicStream(_music);
        return true;
    }
}
