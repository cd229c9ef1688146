using Vessaro.Engine.Diagnostics;

namespace Vessaro.Engine.Audio;

/// <summary>How a voice starts.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, float StartTime = 0f);

/// <summary>One sound being played by a backend.</summary>
public interface IAudioVoice
{
    /// <summary>True while it sounds or is paused; false once it ended or was stopped.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }
    /// <summary>Seconds into the clip.</summary>
    float Time { get; }
    float Volume { set; }
    float Pitch { set; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>
/// The sound device. Calls never throw: a backend that fails logs once and goes quiet. The frame's
/// audio pass calls <see cref="Update"/> once a frame with real seconds (sound ignores the time scale).
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>False for the silent backend and for a device that failed.</summary>
    bool IsAudible { get; }
    /// <summary>Starts <paramref name="clip"/>; null when it cannot be played.</summary>
    IAudioVoice? Play(AudioClip clip, VoiceSettings settings);
    void Update(float realDeltaTime);
}

/// <summary>
/// Plays nothing but keeps time, so sources report playing for the clip's length and pools and
/// watchers behave as with a device. Used headless and when the machine has no sound device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentVoice> voices = new();

    public string Name => "silent";
    public bool IsAudible => false;
    public int LiveVoices => voices.Count;

    public IAudioVoice? Play(AudioClip clip, VoiceSettings settings)
    {
        var v = new SilentVoice(clip.length, settings);
        if (v.IsPlaying) voices.Add(v);
        return v;
    }

    public void Update(float realDeltaTime)
    {
        if (realDeltaTime <= 0f) return;
        foreach (var v in voices) v.Advance(realDeltaTime);
        voices.RemoveAll(v => !v.IsPlaying);
    }

    public void Dispose() => voices.Clear();

    private sealed class SilentVoice : IAudioVoice
    {
        private readonly float length;
        private readonly bool loop;
        private float pitch;
        private float time;
        private bool stopped;

        public SilentVoice(float length, VoiceSettings s)
        {
            this.length = length;
            loop = s.Loop;
            pitch = s.Pitch;
            time = Math.Clamp(s.StartTime, 0f, length);
            stopped = length <= 0f || (!loop && time >= length);
        }

        public bool IsPlaying => !stopped;
        public bool IsPaused { get; private set; }
        public float Time => time;
        public float Volume { set { } }
        public float Pitch { set => pitch = value; }
        public void Pause() { if (!stopped) IsPaused = true; }
        public void Resume() => IsPaused = false;
        public void Stop() => stopped = true;

        public void Advance(float dt)
        {
            if (stopped || IsPaused) return;
            time += dt * MathF.Max(0f, pitch);
            if (time < length) return;
            if (loop) time %= length;
            else { time = length; stopped = true; }
        }
    }
}

/// <summary>The process's sound device; the desktop host installs its backend at start-up.</summary>
public static class AudioDevice
{
    /// <summary>The sample rates the device plays; a sound at any other is left silent, named.</summary>
    public const int LowestRate = 8000, HighestRate = 48000;

    private static IAudioBackend backend = new SilentAudioBackend();

    public static IAudioBackend Backend => backend;

    /// <summary>Makes <paramref name="newBackend"/> the device (null: the silent one); the previous one is disposed.</summary>
    public static void Install(IAudioBackend? newBackend)
    {
        var old = backend;
        backend = newBackend ?? new SilentAudioBackend();
        if (!ReferenceEquals(old, backend))
        {
            try { old.Dispose(); }
            catch (Exception e) { EngineLog.Warning($"audio: closing {old.Name} failed: {e.Message}"); }
        }
        EngineLog.Info($"audio: {backend.Name} backend");
    }

    internal static IAudioVoice? Play(AudioClip clip, VoiceSettings settings)
    {
        try { return backend.Play(clip, settings); }
        catch (Exception e)
        {
            EngineLog.Error($"audio: playing {clip.name} failed: {e.Message}");
            return null;
        }
    }
}

/// <summary>The audio pass of one world: feeds the backend once a frame, at the end of the frame.</summary>
internal sealed class AudioRunner
{
    private readonly World world;

    private AudioRunner(World world)
    {
        this.world = world;
        world.EndOfFrame.Add(Run, FrameOrder.Audio);
    }

    public static void EnsureFor(World? world)
    {
        if (world != null) world.Service(w => new AudioRunner(w));
    }

    private void Run()
    {
        try { AudioDevice.Backend.Update(world.Time.unscaledDeltaTime); }
        catch (Exception e) { EngineLog.Error($"audio: update failed: {e.Message}"); }
    }
}
