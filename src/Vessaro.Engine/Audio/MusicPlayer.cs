namespace Vessaro.Engine.Audio;

/// <summary>
/// The music channel: one looping track at a volume. Swapping the clip restarts on the new track at
/// the current volume; fades are the game's (a value tween on <see cref="volume"/>).
/// </summary>
public sealed class MusicPlayer : Component
{
    [NonSerialized] private AudioSource? source;

    private AudioSource Source
    {
        get
        {
            if (source == null || source.destroyed)
            {
                source = gameObject.AddComponent<AudioSource>();
                source.loop = true;
            }
            return source;
        }
    }

    public float volume
    {
        get => Source.volume;
        set => Source.volume = value;
    }

    public AudioClip? clip => source?.clip;

    public bool isPlaying => source != null && source.isPlaying;

    public float time => source?.time ?? 0f;

    /// <summary>Plays <paramref name="track"/> from its start (null: silence), replacing the current one.</summary>
    public void Play(AudioClip? track, bool loop = true)
    {
        var s = Source;
        s.Stop();
        s.clip = track;
        s.loop = loop;
        if (track != null) s.Play();
    }

    /// <summary>Same as <see cref="Play"/>: the next track on the same channel.</summary>
    public void Swap(AudioClip? track) => Play(track, source?.loop ?? true);

    protected internal override void OnCloned(Component copiedFrom, CloneMap map)
    {
        // A copied object plays through its copied source rather than adding a second one.
        if (copiedFrom is MusicPlayer m && m.source != null) source = map.Remap(m.source) as AudioSource;
    }

    public void Stop() => source?.Stop();
    public void Pause() => source?.Pause();
    public void Resume() => source?.UnPause();
}
