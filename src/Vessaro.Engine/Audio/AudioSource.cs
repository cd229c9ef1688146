/*
 * Gives a component one main voice for its clip plus overlapping one-shot voices, all obtained
 * from AudioDevice. Settings live in fields, so they hold with no voice playing; the volume, mute
 * and pitch setters also push the new value to the main voice. Calls into a voice go through Safe,
 * Query or QueryFloat, which log an exception and carry on, so a failing device does not break the
 * calling game code.
 */
using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Audio;

/// <summary>
/// Plays a clip on the sound device: volume 0..1, loop, pitch (a speed factor, 1 = as recorded).
/// Sound runs on real time, not the game's time scale. Disabling or destroying the component stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    [SerializeField] private float volumeValue = 1f;
    [SerializeField] private float pitchValue = 1f;
    [SerializeField] private bool muteValue;
    public bool loop;
    public bool playOnEnable;

    [NonSerialized] private IAudioVoice? voice;
    [NonSerialized] private readonly List<IAudioVoice> oneShots = new();
    /// <summary>
    /// Start position for the next Play, in seconds; Play resets it to 0 once it has handed it to
    /// the device.
    /// </summary>
    [NonSerialized] private float startTime;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float pitch
    {
        get => pitchValue;
        set
        {
            // NaN, zero and negative speeds become 0.01, and anything above 4 becomes 4, so the
            // stored pitch stays positive.
            pitchValue = float.IsNaN(value) || value <= 0f ? 0.01f : Math.Min(value, 4f);
            Safe(() => voice?.Pitch = pitchValue);
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip (or a one-shot) sounds or is paused.</summary>
    public bool isPlaying
    {
        get
        {
            // Reading this property also drops finished one-shots; one whose query throws counts
            // as finished.
            oneShots.RemoveAll(v => !Query(() => v.IsPlaying));
            return (voice != null && Query(() => voice.IsPlaying)) || oneShots.Count > 0;
        }
    }

    public bool isPaused => voice != null && Query(() => voice.IsPaused);

    /// <summary>Seconds into the clip; setting it while playing restarts there.</summary>
    public float time
    {
        // With no playing voice this reads the pending start: set 12.5 while stopped and it
        // returns 12.5 until Play uses it, then 0 after the clip ends.
        get => voice != null && Query(() => voice.IsPlaying) ? QueryFloat(() => voice.Time) : startTime;
        set
        {
            startTime = MathF.Max(0f, value);
            if (voice != null && Query(() => voice.IsPlaying)) Play();
        }
    }

    /// <summary>Plays the clip from <see cref="time"/> (0 unless set), replacing what this source played.</summary>
    public void Play()
    {
        // Comes before the checks, so a null clip or an inactive object still silences the old
        // voice.
        StopVoice();
        if (clip == null) return;
        if (!CanSound()) return;
        AudioRunner.EnsureFor(gameObject.world);
        voice = AudioDevice.Play(clip, new VoiceSettings(EffectiveVolume, pitchValue, loop, startTime));
        startTime = 0f;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source plays, at volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanSound()) return;
        AudioRunner.EnsureFor(gameObject.world);
        // Volume 0.5 with scale 0.5 starts at 0.25. The level is fixed here, since ApplyVolume
        // reaches only the main voice.
        var v = AudioDevice.Play(oneShot, new VoiceSettings(EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), pitchValue, false));
        if (v != null) oneShots.Add(v);
    }

    /// <summary>
    /// Also discards a pending start time, so the next Play begins at 0.
    /// </summary>
    public void Stop()
    {
        StopVoice();
        foreach (var v in oneShots) Safe(v.Stop);
        oneShots.Clear();
        startTime = 0f;
    }

    /// <summary>
    /// Acts on the main voice alone; one-shots play on.
    /// </summary>
    public void Pause() => Safe(() => voice?.Pause());

    public void UnPause() => Safe(() => voice?.Resume());

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool CanSound()
    {
        if (destroyed || !gameObject.activeInHierarchy || !enabled)
        {
            EngineLog.Warning($"audio: '{name}' cannot play while inactive");
            return false;
        }
        return true;
    }

    private float EffectiveVolume => muteValue ? 0f : volumeValue;

    private void ApplyVolume()
    {
        var v = EffectiveVolume;
        Safe(() => voice?.Volume = v);
    }

    private void StopVoice()
    {
        if (voice == null) return;
        var v = voice;
        // Cleared before stopping, so the source lets go of the voice even if Stop throws.
        voice = null;
        Safe(v.Stop);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Error($"audio: {e.Message}"); }
    }

    private static bool Query(Func<bool> q)
    {
        try { return q(); }
        catch (Exception e) { EngineLog.Error($"audio: {e.Message}"); return false; }
    }

    private static float QueryFloat(Func<float> q)
    {
        try { return q(); }
        catch (Exception e) { EngineLog.Error($"audio: {e.Message}"); return 0f; }
    }
}
