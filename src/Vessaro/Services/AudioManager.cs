using System.Collections;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Tweens;
using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Services;

/// <summary>
/// Every sound of the game by its sound id: background music with a half-second fade on each change,
/// sound effects on pooled sources, looping effects stoppable by id, and a speech channel with a short
/// queue. The player's two volumes live in the settings store. Without a sound device everything runs
/// against the silent backend, so nothing here depends on hearing anything.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public const float FadeSeconds = 0.5f;

    public readonly Dictionary<int, AudioTypeClass> audioPathDict = new();
    /// <summary>Music players by the sound id they play; in practice one, handed from track to track.</summary>
    public readonly OrderedDictionary<int, MusicPlayer> musicAudioSourceDict = new();
    /// <summary>Looping sound effects by sound id, at most one per id.</summary>
    public readonly Dictionary<int, AudioSource> audioAudioSourceDict = new();
    public readonly List<int> NextSpeechList = new();
    public readonly Dictionary<int, AudioClip?> audioClipDict = new();

    public float musicVolume = 0.3f;
    public float soundVolume = 0.4f;
    public float speechVolume = 0.7f;
    public string musicaVolumePrefs = ServiceSettings.MusicVolumeKey;
    public string soundVolumePrefs = ServiceSettings.SoundVolumeKey;
    /// <summary>The most speech ids waiting at once; a request beyond it is dropped (logged).</summary>
    public int SpeechCount = 3;
    public int poolCount = 10;
    public string BGMClipPath = "Sound/BGM";
    public string SpeechClipPath = "Sound/Speech";
    public string SoundClipPath = "Sound/Sound";
    public int currBgId;

    [NonSerialized] public AudioSource? speechAudioSource;
    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] private SoundSourcePool? pool;
    [NonSerialized] private Routine? speechFollowUp;
    [NonSerialized] private bool _isStopSound;
    // The volume the effect sources play at now: 0 while muted, else the kept volume.
    [NonSerialized] private float appliedSoundVolume = 0.4f;
    // Likewise for music: a fade ends at this volume, so a mute or a change during a fade holds.
    [NonSerialized] private float appliedMusicVolume = 0.3f;

    public float MusicVolume => musicVolume;
    public float SoundVolume => soundVolume;
    public bool isStopSound => _isStopSound;

    /// <summary>Idle and in-use effect sources, for the screens that show them and for tests.</summary>
    public SoundSourcePool? EffectPool => pool;

    protected override void Awake()
    {
        if (instance == null || !SceneObject.IsAlive(instance) || instance.gameObject.world != gameObject.world) instance = this;
        pool = gameObject.AddComponent<SoundSourcePool>();
        pool.maxIdle = poolCount;
        pool.defaultVolume = soundVolume;
        speechAudioSource = gameObject.AddComponent<AudioSource>();
    }

    protected override void Start()
    {
        var store = ServiceSettings.Store;
        if (store.HasKey(musicaVolumePrefs))
        {
            musicVolume = StoredVolume(musicaVolumePrefs, 0.3f);
            appliedMusicVolume = musicVolume;
        }
        else ChangeMusicVolume(0.3f, true);
        if (store.HasKey(soundVolumePrefs))
        {
            soundVolume = StoredVolume(soundVolumePrefs, 0.4f);
            appliedSoundVolume = soundVolume;
            _isStopSound = soundVolume == 0f;
            if (pool != null) pool.defaultVolume = soundVolume;
        }
        else ChangeSoundVolum(0.4f, true);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// A stored volume as the sliders can set it, 0 to 1: one outside is read as the nearest end, and
    /// one that is no number (NaN) as the default; either is named as a damaged part of the save.
    /// </summary>
    private static float StoredVolume(string key, float byDefault)
    {
        var stored = ServiceSettings.Store.GetFloat(key, byDefault);
        if (stored is >= 0f and <= 1f) return stored;
        var read = float.IsNaN(stored) ? byDefault : Math.Clamp(stored, 0f, 1f);
        PlayerSaveData.ReportDamage(key, "holds " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", not a volume from 0 to 1; read as "
                                         + read.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", kept as stored until the player sets it");
        return read;
    }

    // ----- the sound index -----

    /// <summary>Builds the sound index from the sound table; sounds asked for before this find nothing.</summary>
    public void InitAudioPathDict()
    {
        audioPathDict.Clear();
        audioClipDict.Clear();
        foreach (var row in Config.gameSound.itemData.Values) audioPathDict[row.Id] = IndexEntry(row, BGMClipPath, SoundClipPath, SpeechClipPath);
        Loger.Info("====sound index: " + audioPathDict.Count);
    }

    public void InitAudioPathDict(string e, object? data) => InitAudioPathDict();

    internal static AudioTypeClass IndexEntry(T_gameSound row, string bgm, string sound, string speech)
    {
        var entry = new AudioTypeClass { id = row.Id, type = row.Type };
        var raw = row.Path ?? string.Empty;
        var parts = raw.Split('/');
        string clip, folder;
        if (parts.Length < 2)
        {
            clip = raw;
            folder = string.Empty;
        }
        else
        {
            clip = parts[^1];
            folder = raw.Replace("/" + clip, string.Empty, StringComparison.Ordinal);
        }
        var kindFolder = row.Type switch { 1 => bgm, 2 => sound, 3 => speech, _ => null };
        if (kindFolder == null) return entry;
        entry.bundleName = folder.Length > 1 ? kindFolder + "/" + folder : kindFolder;
        entry.path = clip;
        return entry;
    }

    // ----- clips -----

    /// <summary>The clip of a sound id, cached; null for an unknown id or a missing file (a later call tries again).</summary>
    public AudioClip? GetAudioClip(int id)
    {
        if (audioClipDict.TryGetValue(id, out var cached)) return cached;
        if (!audioPathDict.TryGetValue(id, out var entry)) return null;
        var asset = LoadClipAsset(entry);
        if (asset == null) return null;
        var clip = ToClip(asset);
        audioClipDict[id] = clip;
        return clip;
    }

    /// <summary>The clip loaded afresh, for callers that play on sources of their own.</summary>
    public AudioClip? GetLoadAudioClip(int id)
    {
        if (!audioPathDict.TryGetValue(id, out var entry))
        {
            Loger.InfoErr("找不到 audioPathDict Audio key ID" + id);
            return null;
        }
        var asset = LoadClipAsset(entry);
        return asset == null ? null : ToClip(asset);
    }

    private static object? LoadClipAsset(AudioTypeClass entry) =>
        entry.path.Length == 0 ? null : CoreMgr.assetBundle.LoadObject(entry.bundleName, entry.path);

    private static AudioClip? ToClip(object asset) => asset switch
    {
        AudioClip c => c,
        AudioAsset a => AudioClip.FromFile(a.Path, a.Name),
        _ => null,
    };

    public float GetAudioClipLength(int id)
    {
        if (!audioPathDict.ContainsKey(id)) return 0f;
        return GetAudioClip(id)?.length ?? 0f;
    }

    // ----- music -----

    /// <summary>Switches the background music to <paramref name="id"/>, looping, with the fade out and in.</summary>
    public void PlayBgMusic(int id)
    {
        currBgId = id;
        if (musicAudioSourceDict.Count > 0) PlayMusicCover(id, musicAudioSourceDict.GetAt(0).Key, true);
        else PlayMusic(id, true);
    }

    /// <summary>Plays the last asked-for background music again (after the application resumes).</summary>
    public void RePlayBg()
    {
        if (currBgId != 0) PlayBgMusic(currBgId);
    }

    /// <summary>Starts music <paramref name="id"/> unless it already plays.</summary>
    public void PlayMusic(int id, bool loop)
    {
        if (id == 0)
        {
            Loger.Error("====什么鬼，有声音ID 0=====");
            return;
        }
        if (!audioPathDict.TryGetValue(id, out var entry))
        {
            Loger.Error("===背景声音配置表不存在ID====" + id);
            return;
        }
        if (entry.type > 1)
        {
            PlaySound(id, loop);
            return;
        }
        if (musicAudioSourceDict.ContainsKey(id)) return;
        if (entry.type == 1)
        {
            foreach (var (playing, _) in musicAudioSourceDict)
            {
                if (audioPathDict.TryGetValue(playing, out var e) && e.type == 1)
                {
                    PlayMusicCover(id, playing, true);
                    return;
                }
            }
        }
        var holder = new GameObject("Music");
        holder.transform.SetParent(transform, false);
        var player = holder.AddComponent<MusicPlayer>();
        player.volume = 0f;
        musicAudioSourceDict[id] = player;
        SwitchMusic(player, id, loop);
    }

    /// <summary>Hands the music source of <paramref name="coverId"/> over to <paramref name="id"/>.</summary>
    public void PlayMusicCover(int id, int coverId, bool loop)
    {
        if (audioAudioSourceDict.Remove(coverId, out var looping)) DropLooping(looping);
        if (!musicAudioSourceDict.TryGetValue(coverId, out var player))
        {
            Vessaro.Engine.Diagnostics.EngineLog.Info("=====覆盖失败==========");
            PlayMusic(id, loop);
            return;
        }
        if (!musicAudioSourceDict.ContainsKey(id))
        {
            musicAudioSourceDict.Remove(coverId);
            musicAudioSourceDict[id] = player;
            SwitchMusic(player, id, loop);
        }
        else if (id != coverId) StopMusic(coverId);
        else SwitchMusic(player, id, loop);
    }

    /// <summary>Stops and removes the music of <paramref name="id"/>.</summary>
    public void StopMusic(int id)
    {
        if (!musicAudioSourceDict.Remove(id, out var player)) return;
        Tweener.Of(gameObject.world!).Kill(player);
        player.Stop();
        Destroy(player.gameObject);
        Vessaro.Engine.Diagnostics.EngineLog.Info("----------这个声音移除成功--------");
    }

    // The fade runs on scaled time, so a paused game holds the switch until time runs again.
    private void SwitchMusic(MusicPlayer player, int id, bool loop)
    {
        var tweens = Tweener.Of(gameObject.world!);
        tweens.Kill(player);
        tweens.To(() => player.volume, v => player.volume = v, 0f, FadeSeconds)
            .SetEase(Ease.Linear)
            .SetTarget(player)
            .OnComplete(() =>
            {
                if (!SceneObject.IsAlive(player)) return;
                player.Play(GetAudioClip(id), loop);
                player.volume = 0f;
                tweens.To(() => player.volume, v => player.volume = v, appliedMusicVolume, FadeSeconds)
                    .SetEase(Ease.Linear)
                    .SetTarget(player)
                    .OnComplete(() => player.volume = appliedMusicVolume);
            });
    }

    // ----- sound effects -----

    /// <summary>Plays sound <paramref name="id"/> once, or looping (replacing an earlier loop of the same id).</summary>
    public void PlaySound(int id, bool isLook)
    {
        if (id == 0)
        {
            Loger.Error("====什么鬼，有声音ID 0=====");
            return;
        }
        if (audioAudioSourceDict.Remove(id, out var old)) DropLooping(old);
        var clip = GetAudioClip(id);
        if (clip == null || pool == null) return;
        var source = pool.Play(clip, appliedSoundVolume, isLook);
        if (source == null) return;
        audioSource = source;
        if (isLook) audioAudioSourceDict[id] = source;
    }

    public void PlaySound(int id) => PlaySound(id, false);

    /// <summary>Stops the looping sound of <paramref name="id"/>; a one-shot sound runs to its end.</summary>
    public void StopSound(int id)
    {
        if (audioAudioSourceDict.Remove(id, out var source)) DropLooping(source);
    }

    private void DropLooping(AudioSource source)
    {
        source.Stop();
        if (pool != null && pool.InUse.Contains(source)) pool.Release(source);
        else if (SceneObject.IsAlive(source)) Destroy(source);
    }

    // ----- volumes -----

    public void ChangeMusicVolume(float volume, bool IsSave)
    {
        appliedMusicVolume = volume;
        var tweens = Tweener.Of(gameObject.world!);
        // A player in the middle of a switch keeps fading; its fade ends at the new volume.
        foreach (var player in musicAudioSourceDict.Values)
            if (!tweens.IsTweening(player)) player.volume = volume;
        if (!IsSave) return;
        musicVolume = volume;
        var store = ServiceSettings.Store;
        store.SetFloat(musicaVolumePrefs, volume);
        store.Save();
    }

    public void ChangeSoundVolum(float volume, bool IsSave)
    {
        appliedSoundVolume = volume;
        pool?.SetVolume(volume);
        if (speechAudioSource != null) speechAudioSource.volume = volume;
        _isStopSound = volume == 0f;
        if (!IsSave) return;
        soundVolume = volume;
        if (pool != null) pool.defaultVolume = volume;
        var store = ServiceSettings.Store;
        store.SetFloat(soundVolumePrefs, volume);
        store.Save();
    }

    /// <summary>Applies and saves the kept volumes (ends a temporary mute).</summary>
    public void RestoreSoundVolum()
    {
        ChangeMusicVolume(musicVolume, true);
        ChangeSoundVolum(soundVolume, true);
    }

    // ----- speech -----

    /// <summary>Plays speech <paramref name="id"/>, or queues it while another line plays.</summary>
    public void PlaySpeech(int id)
    {
        if (speechAudioSource == null) return;
        if (speechAudioSource.isPlaying)
        {
            if (NextSpeechList.Count >= SpeechCount)
            {
                Loger.Warn("====speech queue full, dropping " + id + "====");
                return;
            }
            Vessaro.Engine.Diagnostics.EngineLog.Info("===============正在播放语音，添加到队列============");
            NextSpeechList.Add(id);
            return;
        }
        StartSpeech(id);
    }

    /// <summary>Drops the queue and plays <paramref name="id"/> at once.</summary>
    public void ImmediatePlaySpeech(int id)
    {
        NextSpeechList.Clear();
        StartSpeech(id);
    }

    private void StartSpeech(int id)
    {
        var s = speechAudioSource!;
        Vessaro.Engine.Diagnostics.EngineLog.Info("开始播放语音:" + id);
        s.Stop();
        s.clip = GetAudioClip(id);
        s.loop = false;
        s.volume = _isStopSound ? 0f : speechVolume;
        s.Play();
        if (speechFollowUp != null) StopCoroutine(speechFollowUp);
        speechFollowUp = StartCoroutine(SpeechFollowUp(s));
    }

    // The next queued line always follows; a line whose clip is missing is skipped at once.
    private IEnumerator SpeechFollowUp(AudioSource s)
    {
        yield return new WaitWhile(() => SceneObject.IsAlive(s) && s.isPlaying);
        speechFollowUp = null;
        if (NextSpeechList.Count == 0) yield break;
        var next = NextSpeechList[0];
        NextSpeechList.RemoveAt(0);
        StartSpeech(next);
    }

    public void StopSpeech() => speechAudioSource?.Stop();

    public void StopSpeechAndSound()
    {
        StopSpeech();
        if (pool == null) return;
        foreach (var s in pool.InUse.ToList())
        {
            foreach (var (id, looping) in audioAudioSourceDict.ToList())
                if (looping == s) audioAudioSourceDict.Remove(id);
            pool.Release(s);
        }
    }

    public void Stop()
    {
        Vessaro.Engine.Diagnostics.EngineLog.Info("暂停文件");
        foreach (var id in musicAudioSourceDict.Keys.ToList())
        {
            var player = musicAudioSourceDict[id];
            Tweener.Of(gameObject.world!).Kill(player);
            player.Stop();
            Destroy(player.gameObject);
        }
        musicAudioSourceDict.Clear();
        StopSpeech();
    }
}
