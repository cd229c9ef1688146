using System.Buffers.Binary;
using Microsoft.Xna.Framework.Audio;
using NVorbis;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Diagnostics;
using Vessaro.Engine.IO;

namespace Vessaro.Desktop.Audio;

/// <summary>
/// The sound device through MonoGame: WAV files decoded by <see cref="WavDecoder"/> into sound effects,
/// OGG files decoded with NVorbis (short ones once into a sound effect, long ones streamed into a dynamic
/// instance, fed each frame on the main thread). If the machine has no sound device, <see cref="Create"/> returns the silent
/// backend; if the device fails later, the backend logs once and every call becomes a no-op.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>OGG clips up to this many seconds are decoded whole; longer ones (music) are streamed.</summary>
    public static float StreamAbove { get; set; } = 8f;

    private readonly List<Voice> voices = new();
    private readonly HashSet<string> badClips = new(StringComparer.Ordinal);
    private bool dead;

    private MonoGameAudioBackend() { }

    public string Name => dead ? "MonoGame (failed, silent)" : "MonoGame";
    public bool IsAudible => !dead;

    /// <summary>The MonoGame backend when a sound device answers, otherwise the silent one (logged).</summary>
    public static IAudioBackend Create()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var instance = probe.CreateInstance();
            return new MonoGameAudioBackend();
        }
        catch (Exception e)
        {
            EngineLog.Warning($"audio: no sound device ({e.GetType().Name}: {e.Message}); the game runs silent");
            return new SilentAudioBackend();
        }
    }

    /// <summary>Installs <see cref="Create"/>'s backend as the game's sound device.</summary>
    public static void Install() => AudioDevice.Install(Create());

    public IAudioVoice? Play(AudioClip clip, VoiceSettings settings)
    {
        if (dead || badClips.Contains(clip.path)) return null;
        try
        {
            Voice? voice = clip.Format switch
            {
                AudioFormat.Wav => EffectVoice.Start(this, LoadEffect(clip, () => LoadWav(clip.path)), clip, settings),
                AudioFormat.Ogg when clip.length > StreamAbove || clip.length <= 0f => StreamVoice.Start(this, clip, settings),
                AudioFormat.Ogg => EffectVoice.Start(this, LoadEffect(clip, () => DecodeOgg(clip)), clip, settings),
                _ => null,
            };
            if (voice == null)
            {
                badClips.Add(clip.path);
                EngineLog.Error($"audio: {clip.path} is not a WAV or OGG file");
                return null;
            }
            voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            Fail(e);
            return null;
        }
        catch (Exception e)
        {
            badClips.Add(clip.path);
            EngineLog.Error($"audio: cannot play {clip.path} ({e.GetType().Name}: {e.Message}); it stays silent");
            return null;
        }
    }

    public void Update(float realDeltaTime)
    {
        if (dead) return;
        try
        {
            foreach (var v in voices) v.Update(realDeltaTime);
            voices.RemoveAll(v =>
            {
                if (v.IsPlaying) return false;
                v.Dispose();
                return true;
            });
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            try { v.Dispose(); }
            catch { /* the device is going away anyway */ }
        }
        voices.Clear();
    }

    private static bool IsDeviceFailure(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException;

    /// <summary>First failure of the device: log once, stop everything, and stay quiet from now on.</summary>
    internal void Fail(Exception e)
    {
        if (dead) return;
        dead = true;
        EngineLog.Error($"audio: the sound device failed ({e.GetType().Name}: {e.Message}); the game goes on without sound");
        Dispose();
    }

    private static SoundEffect LoadEffect(AudioClip clip, Func<SoundEffect> load)
    {
        if (clip.BackendData is SoundEffect { IsDisposed: false } cached) return cached;
        var effect = load();
        clip.BackendData = effect;
        return effect;
    }

    // A sound file is read whole through the stored-file checks (the largest shipped is under 0.5 MB): one
    // swapped for a pipe or grown past the limit since it was looked up is refused, never waited on.
    private static byte[] ReadSound(string path) =>
        ContentFile.Read(path, ContentFile.MediaLimit, "sound") ?? throw new IOException("the file is not readable");

    // Only the game's own reader decodes a WAV: one it does not take is refused, named once and left silent.
    private static SoundEffect LoadWav(string path)
    {
        var wav = WavDecoder.Read(ReadSound(path), out var problem) ?? throw new InvalidDataException(problem);
        return new SoundEffect(wav.pcm, wav.rate, wav.channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    /// <summary>
    /// A reader of an OGG file whose header gives a sound the device plays (mono or stereo, 8 to 48 kHz),
    /// checked before a sample is decoded: the rate sizes what a short clip is decoded into.
    /// </summary>
    private static VorbisReader OpenOgg(string path)
    {
        var reader = new VorbisReader(new MemoryStream(ReadSound(path), writable: false), closeOnDispose: true);
        if (reader.Channels is 1 or 2 && reader.SampleRate is >= AudioDevice.LowestRate and <= AudioDevice.HighestRate) return reader;
        var problem = $"its header gives {reader.Channels} channels at {reader.SampleRate} Hz, not a sound the device plays";
        reader.Dispose();
        throw new InvalidDataException(problem);
    }

    // A short clip is decoded whole, to the length its file gives and no further: pages that run on past
    // that length can neither fill memory nor hold the frame.
    private static SoundEffect DecodeOgg(AudioClip clip)
    {
        using var reader = OpenOgg(clip.path);
        var channels = reader.Channels;
        var pcm = new byte[(int)Math.Ceiling(Math.Min(clip.length, StreamAbove) * reader.SampleRate) * channels * 2];
        var samples = new float[4096 * channels];
        var filled = 0;
        int read;
        while (filled < pcm.Length && (read = reader.ReadSamples(samples, 0, Math.Min(samples.Length, (pcm.Length - filled) / 2))) > 0)
            filled += ToPcm16(samples.AsSpan(0, read), pcm.AsSpan(filled));
        return new SoundEffect(pcm, 0, filled, reader.SampleRate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo, 0, 0);
    }

    /// <summary>Writes float samples as 16-bit little-endian ones; the bytes written.</summary>
    private static int ToPcm16(ReadOnlySpan<float> samples, Span<byte> to)
    {
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(to[(2 * i)..], (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue));
        return samples.Length * 2;
    }

    /// <summary>MonoGame's pitch is in octaves, -1..1; ours is a speed factor.</summary>
    internal static float Octaves(float pitch) => Math.Clamp(MathF.Log2(MathF.Max(0.01f, pitch)), -1f, 1f);

    /// <summary>
    /// Device calls of every voice go through <see cref="Guard"/>: the first failure silences the
    /// whole backend, later calls do nothing.
    /// </summary>
    private abstract class Voice : IAudioVoice, IDisposable
    {
        protected readonly MonoGameAudioBackend owner;
        protected readonly float length;
        protected readonly bool loop;
        protected float pitch;
        protected float time;
        protected bool stopped;

        protected Voice(MonoGameAudioBackend owner, AudioClip clip, VoiceSettings s)
        {
            this.owner = owner;
            length = clip.length;
            loop = s.Loop;
            pitch = s.Pitch;
            time = s.StartTime;
        }

        protected abstract SoundEffectInstance Instance { get; }

        protected T Guard<T>(Func<T> call, T fallback)
        {
            if (owner.dead) return fallback;
            try { return call(); }
            catch (Exception e) { owner.Fail(e); return fallback; }
        }

        protected void Guard(Action call)
        {
            if (owner.dead) return;
            try { call(); }
            catch (Exception e) { owner.Fail(e); }
        }

        public bool IsPlaying => !stopped && !owner.dead && Guard(StillSounding, false);
        public bool IsPaused => !stopped && Guard(() => Instance.State == SoundState.Paused, false);
        public float Time => time;

        protected virtual bool StillSounding() => Instance.State != SoundState.Stopped;

        public float Volume { set => Guard(() => Instance.Volume = Math.Clamp(value, 0f, 1f)); }

        public float Pitch
        {
            set
            {
                pitch = value;
                Guard(() => Instance.Pitch = Octaves(value));
            }
        }

        public void Pause() => Guard(Instance.Pause);
        public void Resume() => Guard(Instance.Resume);

        public void Stop()
        {
            stopped = true;
            Guard(() => Instance.Stop());
        }

        public virtual void Update(float dt)
        {
            if (stopped || Instance.State != SoundState.Playing) return;
            time += dt * pitch;
            if (length > 0f && time >= length) time = loop ? time % length : length;
        }

        public abstract void Dispose();
    }

    private sealed class EffectVoice : Voice
    {
        private readonly SoundEffectInstance instance;

        private EffectVoice(MonoGameAudioBackend owner, SoundEffect effect, AudioClip clip, VoiceSettings s) : base(owner, clip, s)
        {
            // A sound effect cannot start part way; a start time only moves the clock we report.
            instance = effect.CreateInstance();
            instance.IsLooped = s.Loop;
            instance.Volume = Math.Clamp(s.Volume, 0f, 1f);
            instance.Pitch = Octaves(s.Pitch);
            instance.Play();
        }

        public static Voice Start(MonoGameAudioBackend owner, SoundEffect effect, AudioClip clip, VoiceSettings s) => new EffectVoice(owner, effect, clip, s);

        protected override SoundEffectInstance Instance => instance;

        public override void Dispose() => instance.Dispose();
    }

    private sealed class StreamVoice : Voice
    {
        private const int FramesPerBuffer = 4096;
        private const int BuffersAhead = 3;

        private readonly VorbisReader reader;
        private readonly DynamicSoundEffectInstance instance;
        private readonly float[] samples;
        private readonly byte[] bytes;
        private bool drained;

        private StreamVoice(MonoGameAudioBackend owner, AudioClip clip, VoiceSettings s) : base(owner, clip, s)
        {
            reader = OpenOgg(clip.path);
            try
            {
                var channels = reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;
                instance = new DynamicSoundEffectInstance(reader.SampleRate, channels);
                samples = new float[FramesPerBuffer * reader.Channels];
                bytes = new byte[samples.Length * 2];
                if (s.StartTime > 0f && s.StartTime < reader.TotalTime.TotalSeconds)
                    reader.TimePosition = TimeSpan.FromSeconds(s.StartTime);
                instance.Volume = Math.Clamp(s.Volume, 0f, 1f);
                instance.Pitch = Octaves(s.Pitch);
                Feed();
                instance.Play();
            }
            catch
            {
                reader.Dispose();
                throw;
            }
        }

        public static Voice Start(MonoGameAudioBackend owner, AudioClip clip, VoiceSettings s) => new StreamVoice(owner, clip, s);

        protected override SoundEffectInstance Instance => instance;

        protected override bool StillSounding() => !(drained && instance.PendingBufferCount == 0) && instance.State != SoundState.Stopped;

        public override void Update(float dt)
        {
            base.Update(dt);
            if (!stopped) Feed();
        }

        private void Feed()
        {
            while (!drained && instance.PendingBufferCount < BuffersAhead)
            {
                var read = reader.ReadSamples(samples, 0, samples.Length);
                if (read == 0 && loop)
                {
                    reader.SamplePosition = 0;
                    read = reader.ReadSamples(samples, 0, samples.Length);
                }
                if (read == 0) { drained = true; break; }
                instance.SubmitBuffer(bytes, 0, ToPcm16(samples.AsSpan(0, read), bytes));
            }
        }

        public override void Dispose()
        {
            instance.Dispose();
            reader.Dispose();
        }
    }
}
