using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Animation;

namespace Vessaro.Actors;

/// <summary>
/// Plays named clips on one main animated part and any number of extra parts, slows them down for a
/// while, and answers the clip-finished question the action states and the monster AI poll. Each part
/// is driven by the first clip player found in its object or below it.
/// </summary>
public class AnimaAdapter : Component
{
    /// <summary>Seconds after a play during which a clip always reads as playing.</summary>
    public const float PlayGrace = 0.2f;

    /// <summary>One animated part: its object and the clip player that drives it.</summary>
    public sealed class AnimaItem
    {
        public ClipPlayer? animator;
        public GameObject go;
        public float animaStartTime;
        public string clip = string.Empty;

        public AnimaItem(GameObject go)
        {
            this.go = go;
            animator = go.GetComponentInChildren<ClipPlayer>(includeInactive: true);
        }

        public GameObject GetObject() => go;

        public string GetClip() => clip;

        public bool Equal(GameObject other) => go == other;

        /// <summary>Plays the clip from its start; a name the model lacks leaves the part as it was.</summary>
        public void Play(string name, float speed, float now)
        {
            animaStartTime = now;
            clip = name ?? string.Empty;
            if (animator == null || !SceneObject.IsAlive(animator)) return;
            animator.speed = speed;
            if (animator.HasClip(clip)) animator.Play(clip);
        }

        public void SetSpeed(float speed)
        {
            if (animator != null && SceneObject.IsAlive(animator)) animator.speed = speed;
        }

        /// <summary>
        /// True during the grace period after a play; then while the part shows <paramref name="wanted"/>
        /// with a non-zero length and either loops or has not reached its end.
        /// </summary>
        public bool IsPlaying(string wanted, float now)
        {
            if (animator == null || !SceneObject.IsAlive(animator)) return false;
            if (now - animaStartTime < PlayGrace) return true;
            var current = animator.currentAnimation;
            if (current == null || current.Name != wanted || !(current.Length > 0f)) return false;
            return current.Loop || animator.normalizedTime < 1f;
        }

        public bool IsInState(string name) =>
            animator != null && SceneObject.IsAlive(animator) && animator.currentClip == name;

        public float CurrentLength =>
            animator != null && SceneObject.IsAlive(animator) ? animator.currentLength : 0f;

        public bool HasClip(string name) => animator == null || animator.HasClip(name);
    }

    public AnimaItem? mainAnima;
    public readonly List<AnimaItem> animaList = new();
    public string currAnima = string.Empty;
    public string oldAnima = string.Empty;
    public float currSpeed = 1f;
    public float slowTime;

    protected static float GameTime => World.Current.Time.time;

    protected override void Awake() => OnCreate();

    /// <summary>The on-creation hook of the chain.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Makes <paramref name="go"/> the main animated part.</summary>
    public void InitAnima(GameObject? go)
    {
        if (!SceneObject.IsAlive(go)) return;
        mainAnima = new AnimaItem(go!);
    }

    /// <summary>Plays the clip from its start on the main part, then on every extra part.</summary>
    public virtual void Play(string clip, int layer, float speed)
    {
        clip ??= string.Empty;
        if (clip != currAnima)
        {
            oldAnima = currAnima;
            currAnima = clip;
        }
        currSpeed = speed;
        var now = GameTime;
        mainAnima?.Play(clip, speed, now);
        foreach (var item in animaList) item.Play(clip, speed, now);
    }

    /// <summary>Every part's object gets this local position and no local rotation, the main part first.</summary>
    public virtual void ReInitPos(Vector3 pos)
    {
        if (mainAnima != null) Place(mainAnima.go, pos);
        foreach (var item in animaList) Place(item.go, pos);
    }

    private static void Place(GameObject go, Vector3 pos)
    {
        if (!SceneObject.IsAlive(go)) return;
        go.transform.localPosition = pos;
        go.transform.localRotationZ = 0f;
    }

    public virtual float GetAnimaSpeed() => currSpeed;

    public virtual void SetAnimaSpeed(float speed)
    {
        currSpeed = speed;
        ApplySpeed(speed);
    }

    /// <summary>Plays at <paramref name="speed"/> for <paramref name="time"/> seconds, then back to the kept speed.</summary>
    public virtual void SlowAnima(float speed, float time)
    {
        ApplySpeed(speed);
        slowTime = time;
    }

    private void ApplySpeed(float speed)
    {
        mainAnima?.SetSpeed(speed);
        foreach (var item in animaList) item.SetSpeed(speed);
    }

    protected override void LateUpdate() => AfterFrame(World.Current.Time.deltaTime);

    /// <summary>The after-frame step: counts the slow-down out.</summary>
    protected virtual void AfterFrame(float deltaTime)
    {
        if (slowTime <= 0f) return;
        slowTime -= deltaTime;
        if (slowTime <= 0f)
        {
            slowTime = 0f;
            SetAnimaSpeed(currSpeed);
        }
    }

    /// <summary>Whether the main part is in the clip named <paramref name="clip"/>.</summary>
    public virtual bool IsPlay(string clip, int layer) => mainAnima != null && mainAnima.IsInState(clip);

    /// <summary>The clip-still-playing test; a clip the model lacks reads as finished after the grace period.</summary>
    public virtual bool IsPlay(int layer)
    {
        var part = mainAnima ?? (animaList.Count > 0 ? animaList[0] : null);
        return part != null && part.IsPlaying(currAnima, GameTime);
    }

    public void InitHeadAnima(GameObject? go)
    {
        animaList.Clear();
        AddAnima(go);
    }

    public void AddAnima(GameObject? go)
    {
        if (SceneObject.IsAlive(go)) animaList.Add(new AnimaItem(go!));
    }

    public GameObject? GetAnima(int index) => index >= 0 && index < animaList.Count ? animaList[index].go : null;

    public bool RemoveAnima(GameObject? go)
    {
        var i = animaList.FindIndex(a => a.Equal(go!));
        if (go == null || i < 0) return false;
        animaList.RemoveAt(i);
        return true;
    }

    public GameObject? RemoveAnima(int index)
    {
        if (index < 0 || index >= animaList.Count) return null;
        var go = animaList[index].go;
        animaList.RemoveAt(index);
        return go;
    }

    /// <summary>Whether the main part has the clip; true for a part without a clip player, false without a main part.</summary>
    public bool HasAnima(string clip) => mainAnima != null && mainAnima.HasClip(clip);

    /// <summary>Length of the current clip of the main part; 0 without one.</summary>
    public float GetAnimaTimeCount() => mainAnima?.CurrentLength ?? 0f;
}
