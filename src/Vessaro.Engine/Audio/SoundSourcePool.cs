namespace Vessaro.Engine.Audio;

/// <summary>
/// Sound-effect sources on one object, reused: a one-shot sound's source returns to the pool when
/// the sound ends (checked each frame); looping sounds stay out until <see cref="Release"/>.
/// At most <see cref="maxIdle"/> idle sources are kept; extra ones are destroyed.
/// </summary>
public sealed class SoundSourcePool : Component
{
    public int maxIdle = 10;
    /// <summary>Volume a newly made source starts with.</summary>
    public float defaultVolume = 1f;

    [NonSerialized] private readonly List<AudioSource> idle = new();
    [NonSerialized] private readonly List<AudioSource> inUse = new();

    public int IdleCount => idle.Count;
    public int InUseCount => inUse.Count;
    public IReadOnlyList<AudioSource> InUse => inUse;

    /// <summary>An idle source, or a new one; it stays in use until released (or its one-shot ends).</summary>
    public AudioSource Acquire()
    {
        idle.RemoveAll(s => !SceneObject.IsAlive(s));
        AudioSource source;
        if (idle.Count > 0)
        {
            source = idle[0];
            idle.RemoveAt(0);
        }
        else
        {
            source = gameObject.AddComponent<AudioSource>();
            source.volume = defaultVolume;
        }
        inUse.Add(source);
        return source;
    }

    /// <summary>Plays <paramref name="clip"/> on a pooled source; null when there is no clip.</summary>
    public AudioSource? Play(AudioClip? clip, float volume, bool loop = false)
    {
        if (clip == null) return null;
        var s = Acquire();
        s.clip = clip;
        s.loop = loop;
        s.pitch = 1f;
        s.mute = false;
        s.volume = volume;
        s.Play();
        return s;
    }

    /// <summary>Stops a source and gives it back (or destroys it when enough are idle).</summary>
    public void Release(AudioSource? source)
    {
        if (source == null || !inUse.Remove(source)) return;
        source.Stop();
        if (!SceneObject.IsAlive(source)) return;
        if (idle.Count < maxIdle) idle.Add(source);
        else Destroy(source);
    }

    /// <summary>Sets the volume of every source, idle or in use.</summary>
    public void SetVolume(float volume)
    {
        foreach (var s in idle) s.volume = volume;
        foreach (var s in inUse) s.volume = volume;
    }

    protected internal override void Update()
    {
        for (var i = inUse.Count - 1; i >= 0; i--)
        {
            var s = inUse[i];
            if (!SceneObject.IsAlive(s)) { inUse.RemoveAt(i); continue; }
            if (!s.loop && !s.isPlaying) Release(s);
        }
    }
}
