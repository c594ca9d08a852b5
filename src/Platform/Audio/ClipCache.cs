/*
 * Keeps each clip's decoded sound, playable aliases and measured length in a ClipData hung on the
 * clip itself, so repeated plays decode the file once. TakeVoice loads the sound on first use and
 * hands out an alias, ReturnVoice puts it back for the next play, and UnloadAll frees what was
 * loaded when AudioEngine closes the device. Length works without a loaded sound by reading the
 * file.
 */
using Platform.Resources;
using Platform.Runtime;
using Raylib_cs;

namespace Platform.Audio;

internal static class ClipCache
{
    private static readonly List<AudioClip> Loaded = new();

    public static ClipData For(AudioClip clip)
    {
        if (clip.Data is ClipData d) return d;
        d = new ClipData();
        clip.Data = d;
        return d;
    }

    /// <summary>The clip's length in seconds (0 when it cannot be read).</summary>
    public static float Length(AudioClip clip)
    {
        var d = For(clip);
        if (d.Length >= 0) return d.Length;
        // Stored before measuring, so a missing or unreadable file gives 0 from then on without
        // being read again.
        d.Length = 0;
        if (d.SoundLoaded && d.Sound.FrameCount > 0 && d.Sound.Stream.SampleRate > 0)
            return d.Length = d.Sound.FrameCount / (float)d.Sound.Stream.SampleRate;
        if (!File.Exists(clip.Path)) return 0;
        // The header is tried first because it spares decoding the whole file; other formats fall
        // through to LoadWave.
        if (WavLength(clip.Path) is { } wav) return d.Length = wav;
        try
        {
            var wave = Raylib.LoadWave(clip.Path);
            if (wave.SampleCount > 0 && wave.SampleRate > 0) d.Length = wave.SampleCount / (float)wave.SampleRate;
            Raylib.UnloadWave(wave);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return d.Length;
    }

    /// <summary>The length of a RIFF/WAVE file from its header; null when the file is not one.</summary>
    internal static float? WavLength(string path)
    {
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (r.BaseStream.Length < 44 || r.ReadUInt32() != 0x46464952 /* RIFF */) return null;
            r.ReadUInt32();
            if (r.ReadUInt32() != 0x45564157 /* WAVE */) return null;
            int blockAlign = 0, rate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = r.ReadUInt32();
                var size = r.ReadUInt32();
                // RIFF chunks are padded to an even size: a 5-byte chunk is followed by the next
                // one 6 bytes on.
                var next = r.BaseStream.Position + size + (size & 1);
                if (id == 0x20746D66 /* fmt */ && size >= 16)
                {
                    r.ReadUInt16();
                    r.ReadUInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    blockAlign = r.ReadUInt16();
                }
                else if (id == 0x61746164 /* data */)
                {
                    if (blockAlign <= 0 || rate <= 0) return null;
                    // Counts no more bytes than the file holds, in case the header claims more.
                    var bytes = Math.Min(size, r.BaseStream.Length - r.BaseStream.Position);
                    // Bytes per frame, then frames per second: 176400 bytes / 4 / 44100 gives 1
                    // second.
                    return bytes / (float)blockAlign / rate;
                }
                r.BaseStream.Position = next;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A sound voice for one play of the clip (an alias of its decoded sound); false when it cannot load.</summary>
    public static bool TakeVoice(AudioClip clip, out Sound voice)
    {
        voice = default;
        var d = For(clip);
        // A failure is remembered, so the clip is not tried again and the warning is logged once.
        if (d.Failed) return false;
        if (!d.SoundLoaded)
        {
            if (!File.Exists(clip.Path))
            {
                Fail(clip, d, "file not found");
                return false;
            }
            d.Sound = Raylib.LoadSound(clip.Path);
            if (!Raylib.IsSoundValid(d.Sound))
            {
                Fail(clip, d, "not a readable WAV, OGG or MP3 file");
                return false;
            }
            d.SoundLoaded = true;
            Loaded.Add(clip);
        }
        // Aliases share the sound's samples but play independently, so overlapping plays each need
        // their own.
        voice = d.SpareAliases.Count > 0 ? d.SpareAliases.Pop() : Raylib.LoadSoundAlias(d.Sound);
        return true;
    }

    public static void ReturnVoice(AudioClip clip, Sound voice)
    {
        Raylib.StopSound(voice);
        // The caller must not use or return the voice again: the next TakeVoice may hand it out.
        For(clip).SpareAliases.Push(voice);
    }

    private static void Fail(AudioClip clip, ClipData d, string why)
    {
        d.Failed = true;
        Log.Warning($"Audio: clip '{clip.Name}' ({clip.Path}) cannot be played: {why}.");
    }

    public static void UnloadAll()
    {
        foreach (var clip in Loaded)
        {
            // Aliases go before the sound whose samples they share. Clearing SoundLoaded lets a
            // later TakeVoice load the clip afresh.
            if (clip.Data is not ClipData d) continue;
            while (d.SpareAliases.Count > 0) Raylib.UnloadSoundAlias(d.SpareAliases.Pop());
            if (d.SoundLoaded) Raylib.UnloadSound(d.Sound);
            d.SoundLoaded = false;
        }
        Loaded.Clear();
    }
}
