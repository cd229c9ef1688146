/*
 * Drives a scene prop from three inputs that run side by side: trigger callbacks, taps through
 * CallTouch, and checks on each update. Entering colliders join a list and start TriggerReaction
 * at once, while FixedUpdate walks the same list and lets Stand count still time towards a delayed
 * event. Update separately starts and stops the on-screen sound as the prop crosses the camera's
 * horizontal range. Results leave as CoreMgr messages, or as animations on this prop and, through
 * PlayChain, on others. Delayed steps keep their timer ids in fields so that OnDisable can cancel
 * them.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.Animation;
using Vessaro.Engine.Assets;
using Vessaro.Engine.Audio;
using Vessaro.Engine.Tweens;

namespace Vessaro.Run;

/// <summary>
/// A prop or figure of a scene that reacts when touched: it shakes, plays an animation or announces an
/// event, sounds while on screen, reacts when something stands still in its area long enough, and sets
/// other props off after it. Its settings come from the scene.
/// </summary>
[TemplateComponent]
public sealed class NpcEventMode : Component, ITriggerEnter2D, ITriggerExit2D
{
    /// <summary>
    /// Screen x limits, both exclusive: a prop at exactly -100 already counts as off screen. Height
    /// is not tested.
    /// </summary>
    public const float ShowLeft = -100f, ShowRight = 2000f;
    /// <summary>
    /// Delay handed to the timer before a SelfAni prop can react again; it does not follow the
    /// length of the clip.
    /// </summary>
    public const float SelfAniRearm = 6f;

    public bool isTriggerOnce;
    public float DelayTime;
    public float StandingTime;
    public int configId;
    public GameObject? collideBox;
    public string IdleName = string.Empty;
    public string eventShowName = string.Empty;
    public string eventOverName = string.Empty;
    public AudioAsset? touchAudioClip;
    public AudioAsset? audioClip;
    public bool isAudioLoop;
    public float audioSpacingTime;
    public int audioLookTime = 2;
    public string SpeakAnima = string.Empty;
    public float spatialBlend = 1f;
    public float audioVolume = 0.5f;
    [NonSerialized] public Camera? LookCamer;
    public bool isTouch;
    public bool isCollideBox = true;
    public bool isShowOutBox;
    public EventModelTable moverEventAction = new();
    public TriggerEvent triggerEvent = TriggerEvent.None;

    [NonSerialized] public Collider2D? btnClick;
    [NonSerialized] public ClipPlayer? anima;
    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] public AudioSource? touchSource;
    [NonSerialized] public long rePlayAudioTime;
    [NonSerialized] public float CurrentStandTime;
    [NonSerialized] public bool isEventTriggered;
    [NonSerialized] public Vector3 EventPosition;
    /// <summary>
    /// Raised by taps and by one-time standing events. Nothing in this class resets it, and it also
    /// varies the seed of the shake.
    /// </summary>
    [NonSerialized] public int TriggerEventNum;
    [NonSerialized] public bool IsCanShow;
    [NonSerialized] public bool isRemove;
    [NonSerialized] public bool isShowAudo;
    [NonSerialized] public long startEventTime;
    [NonSerialized] public bool canTriggerEvent = true;
    [NonSerialized] public long AniEventTime;

    /// <summary>
    /// Colliders now in the area, without duplicates. The trigger callbacks fill it and FixedUpdate
    /// reads and prunes it.
    /// </summary>
    private readonly List<Collider2D> inside = new();
    private long chainTimer;
    private Tween? bob;

    protected override void Awake()
    {
        // Listening lasts from Awake to OnDestroy, so disabling the prop does not end it.
        CoreMgr.Listen(EventMsg.SceneNpcEventBack, EventCallBack);
        btnClick = GetComponent<Collider2D>();
        anima = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>();
        // A source is added only when the scene sets its clip, so the play methods must test for
        // null.
        if (audioClip != null) audioSource = AddComponent<AudioSource>();
        if (touchAudioClip != null) touchSource = AddComponent<AudioSource>();
        // Replaces whatever collideBox the scene gave. If it stays null instead, standing
        // detection and the exit event are both off.
        if (isCollideBox) collideBox = gameObject;
    }

    protected override void Start()
    {
        // A camera assigned before Start is kept. Without one, Update returns early and no
        // on-screen sound starts.
        LookCamer ??= Camera.main;
        if (anima != null && IdleName.Length > 0) Play(IdleName);
    }

    protected override void OnEnable()
    {
        IsCanShow = true;
        // Turns the collider back on even after isTriggerOnce switched it off; TriggerEventNum
        // keeps its count across this.
        if (btnClick != null) btnClick.enabled = true;
        if (isShowOutBox)
        {
            var y = transform.localPosition.Y;
            bob = transform.TweenLocalMoveY(y + 0.2f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDisable()
    {
        // Pending callbacks would otherwise still send events and play clips for a disabled prop.
        // Zeroing the ids marks that nothing is waiting.
        TimerManager.RemoveTimer(rePlayAudioTime);
        TimerManager.RemoveTimer(startEventTime);
        TimerManager.RemoveTimer(AniEventTime);
        TimerManager.RemoveTimer(chainTimer);
        rePlayAudioTime = startEventTime = AniEventTime = chainTimer = 0;
        bob?.Kill();
        bob = null;
        this.KillTweens();
        transform.KillTweens();
        inside.Clear();
    }

    protected override void OnDestroy() => CoreMgr.Unlisten(EventMsg.SceneNpcEventBack, EventCallBack);

    private void EventCallBack(string e, object? data) { }

    public void ReSet() { }

    private void Play(string state)
    {
        Vessaro.Engine.Diagnostics.EngineLog.Info("触发动作" + state);
        anima?.Play(state);
    }

    protected override void Update()
    {
        if (!IsCanShow || LookCamer == null) return;
        var x = LookCamer.WorldToScreenPoint(transform.position).X;
        var onScreen = x > ShowLeft && x < ShowRight;
        // isShowAudo and isRemove turn the position test into edges: the first frame on screen
        // plays the sound once, the first frame off screen stops the repeats, and frames in
        // between do nothing.
        if (onScreen && !isShowAudo)
        {
            PlayOnScreenSound();
            TimerManager.RemoveTimer(rePlayAudioTime);
            // The interval is held to at least 0.01, so a spacing of zero or less still gives the
            // timer a positive value.
            rePlayAudioTime = isAudioLoop && audioLookTime > 0
                ? TimerManager.runTimeUpdate(Math.Max(audioSpacingTime, 0.01f), PlayOnScreenSound, audioLookTime)
                : 0;
            isShowAudo = true;
            isRemove = false;
        }
        else if (!onScreen && !isRemove)
        {
            TimerManager.RemoveTimer(rePlayAudioTime);
            rePlayAudioTime = 0;
            isRemove = true;
            isShowAudo = false;
        }
    }

    private void PlayOnScreenSound()
    {
        if (audioSource != null && audioClip != null)
        {
            audioSource.clip = AudioClip.FromFile(audioClip.Path, audioClip.Name);
            audioSource.volume = audioVolume;
            audioSource.loop = false;
            audioSource.Play();
        }
        if (SpeakAnima.Length > 0) Play(SpeakAnima);
    }

    private void PlayTouchSound()
    {
        // Props that accept taps stay silent here, because isTouch suppresses the touch sound.
        if (touchSource == null || touchAudioClip == null || isTouch) return;
        touchSource.clip = AudioClip.FromFile(touchAudioClip.Path, touchAudioClip.Name);
        touchSource.volume = audioVolume;
        touchSource.loop = false;
        touchSource.Play();
    }

    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other)
    {
        if (!inside.Contains(other)) inside.Add(other);
        TriggerReaction();
    }

    void ITriggerExit2D.OnTriggerExit2D(Collider2D other)
    {
        inside.Remove(other);
        if (collideBox == null) return;
        // Any collider leaving allows a new standing event, even if others remain inside.
        isEventTriggered = false;
        Vessaro.Engine.Diagnostics.EngineLog.Info("=====collider exit out====" + other.gameObject.name);
        CoreMgr.Send(EventMsg.SceneNpcTriggerExitEvent, configId);
    }

    /// <summary>The reaction to something entering the area, by its kind; shakes re-arm when they end.</summary>
    public void TriggerReaction()
    {
        Vessaro.Engine.Diagnostics.EngineLog.Info("碰到了");
        // Closed until a shake completes or the SelfAni timer fires, so colliders entering
        // meanwhile are listed but cause no second reaction.
        if (!canTriggerEvent) return;
        canTriggerEvent = false;
        if (isTriggerOnce && btnClick != null) btnClick.enabled = false;
        switch (triggerEvent)
        {
            case TriggerEvent.Scale: Shake(1f, new Vector3(0.2f, 0.2f, 0f), ShakeKind.Scale); break;
            case TriggerEvent.Position: Shake(1f, new Vector3(0f, 0.5f, 0f), ShakeKind.Position); break;
            case TriggerEvent.Rotation: Shake(0.8f, new Vector3(0f, 0f, 10f), ShakeKind.Rotation); break;
            case TriggerEvent.SelfAni:
                TimerManager.RemoveTimer(AniEventTime);
                if (eventShowName.Length > 0) Play(eventShowName);
                PlayChain();
                PlayTouchSound();
                AniEventTime = TimerManager.runTimeOnce(SelfAniRearm, () =>
                {
                    AniEventTime = 0;
                    canTriggerEvent = true;
                });
                break;
            case TriggerEvent.Events:
                CoreMgr.Send(EventMsg.SceneNpcTriggerEnterEvent, configId);
                break;
        }
    }

    private enum ShakeKind { Scale, Position, Rotation }

    /// <summary>A fading shake of ten vibrations about the rest pose; the trigger re-arms when it ends.</summary>
    private void Shake(float seconds, Vector3 strength, ShakeKind kind)
    {
        var restScale = transform.localScale;
        var restPos = transform.localPosition;
        var restRot = transform.localRotationZ;
        const int vibrato = 10;
        // Seeding from configId and the event count makes the shake repeatable: the same pair
        // gives the same directions.
        var random = new Random(configId * 31 + TriggerEventNum);
        // One more entry than there are vibrations, because progress 1 gives index 10.
        var dirs = new Vector3[vibrato + 1];
        for (var i = 0; i < dirs.Length; i++)
        {
            // Each vibration leans up to 90 degrees away from the last, on every axis the strength has.
            var sign = i % 2 == 0 ? 1f : -1f;
            dirs[i] = new Vector3(sign * (0.5f + (float)random.NextDouble() * 0.5f), sign * (0.5f + (float)random.NextDouble() * 0.5f), sign * (0.5f + (float)random.NextDouble() * 0.5f));
        }
        Tween.Value(0f, 1f, seconds, t =>
        {
            // At t = 0.25, k is 2 and fade is 0.75, so a Position shake of strength 0.5 lifts the
            // prop between 0.1875 and 0.375.
            var k = Math.Min((int)(t * vibrato), vibrato);
            var fade = 1f - t;
            var d = dirs[k] * fade;
            var off = new Vector3(d.X * strength.X, d.Y * strength.Y, d.Z * strength.Z);
            switch (kind)
            {
                case ShakeKind.Scale: transform.localScale = restScale + new Vector3(off.X, off.Y, 0); break;
                // The absolute value keeps the prop from dipping below its rest height.
                case ShakeKind.Position: transform.localPosition = restPos + new Vector3(off.X, Math.Abs(off.Y), 0); break;
                case ShakeKind.Rotation: transform.localRotationZ = restRot + off.Z; break;
            }
        }).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            // Puts back the exact captured pose before re-arming, so the next shake does not start
            // from an offset one.
            transform.localScale = restScale;
            transform.localPosition = restPos;
            transform.localRotationZ = restRot;
            canTriggerEvent = true;
        });
    }

    /// <summary>A tap, when taps are accepted.</summary>
    public void CallTouch()
    {
        if (!isTouch) return;
        if (isTriggerOnce && btnClick != null) btnClick.enabled = false;
        if (eventShowName.Length > 0) Play(eventShowName);
        TriggerEventNum++;
        // The tap is counted and animated either way; only props with a positive configId announce
        // it.
        if (configId > 0) CoreMgr.Send(EventMsg.SceneNpcTouchEvent, configId);
    }

    protected override void FixedUpdate()
    {
        if (collideBox == null || isEventTriggered || inside.Count == 0) return;
        // Walks a copy, since dead or inactive colliders are removed from the list inside the
        // loop.
        foreach (var other in inside.ToArray())
        {
            if (!SceneObject.IsAlive(other) || !other.enabled || !other.gameObject.activeInHierarchy)
            {
                inside.Remove(other);
                continue;
            }
            // Only colliders on the prop's own layer count as standing; entering reactions have no
            // such filter.
            if (other.gameObject.layer != gameObject.layer) continue;
            Stand(other);
            if (isEventTriggered) return;
        }
    }

    private void Stand(Collider2D other)
    {
        if (isShowOutBox)
        {
            bob?.Kill();
            bob = null;
            transform.KillTweens();
            var y = transform.localPosition.Y;
            var rise = Tween.Sequence();
            rise.Append(transform.TweenLocalMoveY(y + 1.5f, 1f));
            rise.Append(transform.TweenScale(0f, 1f));
        }
        // With StandingTime 0.5 and steps of 0.25, the first call normally just records the
        // position, the next two add up to 0.5 and the fourth triggers. A StandingTime of 0
        // triggers on the first call.
        if (CurrentStandTime >= StandingTime)
        {
            isEventTriggered = true;
            if (isTriggerOnce)
            {
                if (btnClick != null) btnClick.enabled = false;
                // A one-time prop stops here if it has already fired, or if a tap has raised the
                // count.
                if (TriggerEventNum > 0) return;
                TriggerEventNum++;
            }
            TimerManager.RemoveTimer(startEventTime);
            startEventTime = TimerManager.runTimeOnce(DelayTime, () =>
            {
                startEventTime = 0;
                CurrentStandTime = 0;
                EventPosition = Vector3.Zero;
                CoreMgr.Send(EventMsg.SceneNpcTriggerEnterEvent, configId);
                if (eventShowName.Length > 0) Play(eventShowName);
                PlayChain();
                PlayTouchSound();
            });
            return;
        }
        var pos = other.transform.position;
        // Time is added only when the position exactly equals the one stored by the previous call;
        // a moving collider adds nothing.
        if (pos == EventPosition) CurrentStandTime += World.Current.Time.deltaTime;
        EventPosition = pos;
    }

    /// <summary>The props that react next play their animation, then the chain's event is sent.</summary>
    private void PlayChain()
    {
        var chain = moverEventAction;
        if (chain == null || chain.NextActionList.Count == 0) return;
        // One chain waits at a time: a new call replaces the pending one.
        TimerManager.RemoveTimer(chainTimer);
        chainTimer = TimerManager.runTimeOnce(chain.nextPlayActionTime, () =>
        {
            chainTimer = 0;
            // Calling Play directly runs just the clip on the next prop, so its own chain is not
            // set off and props that name each other cannot loop.
            foreach (var next in chain.NextActionList)
                if (next != null && SceneObject.IsAlive(next) && chain.animaName.Length > 0) next.Play(chain.animaName);
            // An index of -1 means no event; any other value is sent even when animaName is empty.
            if (chain.index != -1) CoreMgr.Send(EventMsg.SceneNpcTriggerExitEvent, chain.index);
        });
    }
}
