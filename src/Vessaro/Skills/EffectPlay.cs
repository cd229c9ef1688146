using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Particles;
using Vessaro.Engine.Tweens;
using Vessaro.Services;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// A pooled visual effect of the effect table (hit sparks, flashes, auras, level-up and revive glows),
/// or an experience orb. It ends after the table's duration, plays the effect's sound, ends with its
/// owner's death, and flies orbs to the hero. Ending deactivates it, which gives it back to the pool.
/// </summary>
[TemplateComponent]
public sealed class EffectPlay : Component
{
    /// <summary>Seconds an effect stays past its table duration.</summary>
    public const float EndMargin = 0.2f;

    /// <summary>Orb flight speed, units per second.</summary>
    public const float OrbSpeed = 10f;

    public T_Effect? effcfg;
    public PlayerAction? player;
    public Transform? flowForm;
    public bool isRun;
    public long outTime;
    public long soundTime;
    public AudioSource? audioSource;
    public int currSoundId;
    public Action? ClearCallBack;

    private Vector3 orbHome;
    private long orbTime;
    private Action? onEnd, onSound, onFly, onOrbHide, onOrbGrown;
    private readonly List<ClipPlayer> clips = new();
    private readonly List<ParticleEmitter> emitters = new();

    /// <summary>The sound the effect last started (for checks); 0 before any.</summary>
    public int LastSoundPlayed { get; private set; }

    protected override void Awake()
    {
        onEnd = () => { outTime = 0; Clear(); };
        onSound = () =>
        {
            soundTime = 0;
            if (effcfg != null) PlaySound(effcfg.Soundid);
        };
        onFly = () => { orbTime = 0; isRun = true; };
        onOrbHide = OrbHide;
        onOrbGrown = OrbHop;
        clips.AddRange(GetComponentsInChildren<ClipPlayer>(true));
        emitters.AddRange(GetComponentsInChildren<ParticleEmitter>(true));
    }

    protected override void OnEnable()
    {
        SkillEvents.Bind();
        SkillEvents.effects.Add(this);
    }

    protected override void OnDisable()
    {
        SkillEvents.effects.Remove(this);
        RemoveTimers();
        isRun = false;
        transform.KillTweens();
        PoolReturn.IfOrphaned(this);
    }

    private void RemoveTimers()
    {
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(soundTime);
        TimerManager.RemoveTimer(orbTime);
        outTime = soundTime = orbTime = 0;
    }

    internal void OnOwnerDied(object? payload)
    {
        if (payload is PlayerAction dead && player != null && dead == player) Clear();
    }

    /// <summary>Arms the effect: it ends after <c>DurationTime</c> + 0.2 s (never for -1), with its sound now or after its delay.</summary>
    public void SetData(T_Effect row, PlayerAction? owner)
    {
        effcfg = row;
        player = owner;
        if (owner != null && owner.IsDeath())
        {
            Clear();
            return;
        }
        Restart();
        TimerManager.RemoveTimer(outTime);
        TimerManager.RemoveTimer(soundTime);
        outTime = soundTime = 0;
        if (row.DurationTime == -1f) return;
        outTime = TimerManager.runTimeOnce(row.DurationTime + EndMargin, onEnd!);
        if (row.Soundid <= 0) return;
        if (row.Sound_delay <= 0f) PlaySound(row.Soundid);
        else soundTime = TimerManager.runTimeOnce(row.Sound_delay, onSound!);
    }

    /// <summary>Arms the effect of table id <paramref name="id"/>.</summary>
    public void SetData(int id, PlayerAction? owner)
    {
        var row = Config.Effect.GetData(id);
        if (row == null) return;
        SetData(row, owner);
    }

    // A reused copy plays its look from the first frame.
    private void Restart()
    {
        foreach (var c in clips)
            if (c.defaultClip.Length > 0) c.Play(c.defaultClip);
        foreach (var e in emitters) e.Play();
    }

    /// <summary>Ends the effect at once: back to the pool, then <see cref="ClearCallBack"/> (which stays set).</summary>
    public void Clear()
    {
        if (!SceneObject.IsAlive(this)) return;
        RemoveTimers();
        gameObject.SetActive(false);
        PoolReturn.ToPool(gameObject);
        flowForm = null;
        effcfg = null;
        ClearCallBack?.Invoke();
    }

    /// <summary>Plays sound <paramref name="id"/> on the effect's own source, unless sound effects are off.</summary>
    public void PlaySound(int id)
    {
        var audio = AudioManager.instance;
        if (audio == null || audio.isStopSound) return;
        audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        if (audioSource.clip == null || id != currSoundId) audioSource.clip = audio.GetLoadAudioClip(id);
        if (audioSource.clip == null) return;
        audioSource.volume = audio.SoundVolume;
        audioSource.loop = false;
        audioSource.playOnEnable = false;
        audioSource.Play();
        currSoundId = id;
        LastSoundPlayed = id;
    }

    // ----- experience orb -----

    /// <summary>Pops an orb out near <paramref name="point"/>: it grows in and hops.</summary>
    public void SetShowEffect(Transform point)
    {
        gameObject.SetActive(true);
        var t = transform;
        t.localRotationZ = 0f;
        var p = point.position;
        var rng = MyUtil.Shared;
        orbHome = new Vector3(p.X + Between(rng, -0.3f, 0.5f), p.Y + Between(rng, -0.3f, 0.5f), 0f);
        t.position = orbHome;
        t.localScale = Vector3.Zero;
        t.TweenScale(1f, Between(rng, 0.2f, 0.4f)).OnComplete(onOrbGrown).SetRecyclable();
        Restart();
    }

    private void OrbHop()
    {
        var t = transform;
        if (!SceneObject.IsAlive(t)) return;
        t.TweenLocalMoveY(t.localPosition.Y + 2f, 0.3f).SetLoops(2, LoopType.Yoyo).SetRecyclable();
    }

    /// <summary>Sends the orb to <paramref name="target"/>: after 1 s it flies there and vanishes on arrival.</summary>
    public void SetShowOut(Transform target)
    {
        flowForm = target;
        TimerManager.RemoveTimer(orbTime);
        orbTime = TimerManager.runTimeOnce(1f, onFly!);
    }

    protected override void Update()
    {
        if (!isRun) return;
        var to = flowForm;
        if (to == null || !SceneObject.IsAlive(to))
        {
            isRun = false;
            return;
        }
        var p = transform.position;
        var goal = to.position;
        var d = new Vector2(goal.X - p.X, goal.Y - p.Y);
        var len = d.Length();
        if (len < 0.2f)
        {
            isRun = false;
            TimerManager.RemoveTimer(orbTime);
            orbTime = TimerManager.runTimeOnce(0.2f, onOrbHide!);
            return;
        }
        var step = OrbSpeed * (gameObject.world?.Time.deltaTime ?? World.FixedStep);
        var move = len <= step ? d : d / len * step;
        transform.position = new Vector3(p.X + move.X, p.Y + move.Y, 0f);
    }

    private void OrbHide()
    {
        orbTime = 0;
        if (!SceneObject.IsAlive(this)) return;
        gameObject.SetActive(false);
        PoolReturn.ToPool(gameObject);
        flowForm = null;
        effcfg = null;
    }

    private static float Between(Random rng, float min, float max) => min + rng.NextSingle() * (max - min);
}
