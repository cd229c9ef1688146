/*
 * Plays the part of a sound device without making sound. Play records a new voice and hands the
 * same object back, so a test can later read what the caller did to it. Playback time moves only
 * through Update, and finished voices stay in Voices but drop out of Playing.
 */
using Vessaro.Engine.Audio;

namespace Vessaro.Tests.Services;

/// <summary>A silent device that keeps every voice it started, with its clip and its latest volume.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public readonly List<Voice> Voices = new();

    public string Name => "recording";
    public bool IsAudible => false;

    public IEnumerable<Voice> Playing => Voices.Where(v => v.IsPlaying);

    public IAudioVoice? Play(AudioClip clip, VoiceSettings settings)
    {
        var v = new Voice(clip, settings);
        Voices.Add(v);
        return v;
    }

    public void Update(float realDeltaTime)
    {
        foreach (var v in Voices) v.Advance(realDeltaTime);
    }

    public void Dispose() { }

    internal sealed class Voice(AudioClip clip, VoiceSettings settings) : IAudioVoice
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = settings.Loop;
        /// <summary>
        /// A clip without length counts as finished from the start, which also keeps Advance from
        /// taking a remainder by zero.
        /// </summary>
        private bool stopped = clip.length <= 0f;
        private float time;

        public float CurrentVolume { get; private set; } = settings.Volume;
        public bool IsPlaying => !stopped;
        public bool IsPaused { get; private set; }
        public float Time => time;
        public float Volume { set => CurrentVolume = value; }
        public float Pitch { set { } }
        public void Pause() => IsPaused = true;
        public void Resume() => IsPaused = false;
        public void Stop() => stopped = true;

        public void Advance(float dt)
        {
            if (stopped || IsPaused) return;
            time += dt;
            if (time < Clip.length) return;
            // A loop keeps the overshoot: 0.9 s into a 1 s clip, a step of 0.3 s leaves 0.2 s.
            if (Loop) time %= Clip.length;
            else stopped = true;
        }
    }
}
