/*
 * Plays music and effects by clip name, with its pools, clip table and flags held in static fields
 * that the single component found through Instance works on. Awake must run before anything plays,
 * because it creates the pools and hooks the scene change. From then on a new active scene leads
 * through Stop, AddAudioFolder and PlayBgm. Playing a sound takes an idle source from a pool and
 * looks the clip up by name; a missing clip or a set mute flag ends the call without sound.
 */
using Platform.Audio;

namespace Vantro.Service;

/// <summary>
/// The app's one sound component, on the persistent root object: a table of named clips loaded from resource
/// folders, pools of music and effect sources, mute and pause. Every scene change silences everything, loads the
/// folder named after the new scene and loops the music clip of that name.
/// </summary>
public class Audio : Behaviour
{
    private static Audio? _me;
    private static AudioSource[] _allAudioSource = [];
    private static List<AudioSource>? _bgmList;
    private static List<AudioSource>? _sfxList;
    /// <summary>
    /// Folders whose clips are already in the table, as "Audio/" plus the name; lets AddAudioFolder
    /// skip a second load when a scene is entered again.
    /// </summary>
    private static List<string> _pathList = new();
    private static Dictionary<string, AudioClip> _audioList = new();
    private static bool _mute;
    private static bool _paused;
    private static bool _subscribed;

    /// <summary>Switches the diagnostic lines.</summary>
    public bool showDebugLog;

    static Audio()
    {
        // Static state outlives the component, so an engine reset has to drop it by hand. The
        // scene handler is detached before its flag is cleared; otherwise the next Awake would
        // attach it a second time and each scene change would be handled twice.
        Engine.Resetting += () =>
        {
            _me = null;
            _allAudioSource = [];
            _bgmList = null;
            _sfxList = null;
            _pathList = new List<string>();
            _audioList = new Dictionary<string, AudioClip>();
            _mute = false;
            _paused = false;
            if (_subscribed) SceneManager.ActiveSceneChanged -= OnActiveSceneChangedStatic;
            _subscribed = false;
        };
    }

    public static Audio? Instance
    {
        get
        {
            // Searches again when the cached component is missing or destroyed, inactive objects
            // included. The result can still be null, so callers have to check it.
            if (!_me.Exists()) _me = SceneObject.FindComponent<Audio>(includeInactive: true);
            return _me;
        }
    }

    protected override void Awake()
    {
        // The handler is static and finds the component at the time of the event, so one
        // subscription serves whichever component exists then.
        if (!_subscribed)
        {
            SceneManager.ActiveSceneChanged += OnActiveSceneChangedStatic;
            _subscribed = true;
        }
        _audioList = new Dictionary<string, AudioClip>();
        _bgmList = new List<AudioSource>();
        _sfxList = new List<AudioSource>();
        _pathList = new List<string>();
        if (GetComponent<AudioListener>() == null) SceneObject.AddComponent<AudioListener>();
    }

    private static void OnActiveSceneChangedStatic(Scene from, Scene to) => Instance?.OnActiveSceneChanged(from, to);

    private void OnActiveSceneChanged(Scene from, Scene to)
    {
        // The order matters: Stop comes first so that it does not silence the new music, and the
        // folder is loaded before PlayBgm looks its clip up. Entering scene "menu" loads
        // "Audio/menu" and plays the clip "menu"; without a clip of that name the scene stays
        // without music.
        Stop();
        var name = SceneManager.ActiveScene.Name;
        AddAudioFolder(name);
        PlayBgm(name);
    }

    /// <summary>Stops every audio source of the loaded scenes.</summary>
    public void Stop()
    {
        _allAudioSource = SceneObject.FindComponents<AudioSource>(includeInactive: true);
        foreach (var source in _allAudioSource) source.Stop();
    }

    public void AddAudioFolder(string name)
    {
        var path = "Audio/" + name;
        if (_pathList.Contains(path))
        {
            Debug(path + " has already been added");
            return;
        }
        // A missing or empty folder is not recorded in the path list, so a later call for it looks
        // again.
        var clips = Resources.FolderExists(path) ? Resources.LoadAllAudioClips(path) : [];
        if (clips.Length == 0)
        {
            Debug("Nothing to add! Folder " + path + " does not exist or it is empty! ");
            return;
        }
        Debug("add audio files in folder: " + path);
        _pathList.Add(path);
        UpdateAudioList(clips);
    }

    private void UpdateAudioList(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
        {
            // The first clip of a name wins: a later folder with an equally named clip leaves the
            // earlier one in place.
            if (_audioList.TryAdd(clip.Name, clip)) Debug("add file " + clip.Name);
            else Debug("fail to add audio, key:" + clip.Name + " already exist");
        }
    }

    /// <summary>
    /// Adds one clip under a key chosen by the caller, whereas folder clips are keyed by their own
    /// names. A key already taken is kept, and a bad path adds nothing.
    /// </summary>
    public void AddAudio(string name, string path)
    {
        if (_audioList.ContainsKey(name))
        {
            Debug("fail to add audio, key:" + name + " already exist");
            return;
        }
        // Both checks run before the load, so a rejected path or a missing file ends as null and
        // is reported below instead of being loaded.
        var clip = Resources.CheckPath(path) == null || !Resources.Exists(path, Resources.AudioExtensions)
            ? null
            : Resources.LoadAudioClip(path);
        if (clip == null)
        {
            Debug(path + " is not a valid path or target file is empty", warning: true);
            return;
        }
        _audioList[name] = clip;
        Debug("add file " + name + " from " + path);
    }

    public void AddAudioList(string[]? names, string[]? paths)
    {
        if (names == null || paths == null || names.Length == 0 || paths.Length == 0)
        {
            Debug("no file to be added");
            return;
        }
        // Names and paths are paired by index, so unequal lengths, such as 2 names and 3 paths,
        // add nothing at all. With equal lengths a pair that fails is skipped and the rest still
        // go in.
        if (names.Length != paths.Length)
        {
            Debug("fail to add audios, missing file name or file path, check again!", warning: true);
            return;
        }
        for (var i = 0; i < names.Length; i++) AddAudio(names[i], paths[i]);
    }

    public void RemoveAudio(string name) => _audioList.Remove(name);

    public void ClearAudioList() => _audioList.Clear();

    public AudioClip? GetAudio(string name)
    {
        if (_audioList.TryGetValue(name, out var clip)) return clip;
        Debug(name + " is a wrong key!", warning: true);
        return null;
    }

    /// <summary>
    /// The clip is played as a one-shot on an idle source, so effects can overlap: a source still
    /// playing is passed over for another.
    /// </summary>
    public void PlaySfx(string name)
    {
        var source = GetAudioSource(_sfxList);
        var clip = GetAudio(name);
        if (_mute) return;
        if (clip == null)
        {
            Debug(name + " sound file is empty", warning: true);
            return;
        }
        source?.PlayOneShot(clip);
    }

    /// <summary>
    /// Starts a looping clip on an idle music source. It does not stop music already playing, which
    /// keeps its own source; the scene change calls Stop first for that reason.
    /// </summary>
    public void PlayBgm(string name)
    {
        var source = GetAudioSource(_bgmList);
        if (source == null) return;
        source.Loop = true;
        source.PlayOnAwake = true;
        var clip = GetAudio(name);
        if (_mute) return;
        if (clip == null)
        {
            Debug(name + " sound file is empty", warning: true);
            return;
        }
        source.Clip = clip;
        source.Play();
        Debug(name + " is playing");
    }

    /// <summary>
    /// The source is not reserved: until it starts playing, a second call can return the same one.
    /// </summary>
    public AudioSource? GetSfxAudioSource() => GetAudioSource(_sfxList);

    private AudioSource? GetAudioSource(List<AudioSource>? pool)
    {
        if (pool == null)
        {
            Debug("The audio source list does not exist", warning: true);
            return null;
        }
        // Reuses the first source that still exists and is silent. The pool grows only when none
        // qualifies, so its size follows the largest number of sounds played at once.
        foreach (var source in pool)
            if (source.Exists() && !source.IsPlaying) return source;
        return AddAudioSource(pool);
    }

    private AudioSource AddAudioSource(List<AudioSource> pool)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        pool.Add(source);
        return source;
    }

    public void ToggleAudio()
    {
        _mute = !_mute;
        // The volume silences what is already playing, while the flag keeps PlaySfx and PlayBgm
        // from starting anything new.
        AudioEngine.MasterVolume = _mute ? 0f : 1f;
    }

    /// <summary>
    /// Toggles: the first call pauses, the next resumes. The flag flips even when there is no music
    /// source to act on.
    /// </summary>
    public void Pause()
    {
        _paused = !_paused;
        if (_bgmList == null || _bgmList.Count == 0) return;
        if (_paused)
        {
            // Effects are stopped, not paused, so they do not come back on resume; music continues
            // through UnPause.
            if (_sfxList != null)
                foreach (var source in _sfxList) source.Stop();
            foreach (var source in _bgmList) source.Pause();
        }
        else
        {
            foreach (var source in _bgmList) source.UnPause();
        }
    }

    public bool GetMute() => _mute;

    public bool GetPaused() => _paused;

    /// <summary>Number of effect sources in the pool.</summary>
    internal static int EffectSourceCount => _sfxList?.Count ?? 0;

    /// <summary>
    /// Warnings pass the same switch as plain lines, so with showDebugLog off a wrong key or path
    /// leaves no trace in the log.
    /// </summary>
    private void Debug(string line, bool warning = false)
    {
        if (!showDebugLog) return;
        if (warning) Log.Warning(line);
        else Log.Info(line);
    }
}
