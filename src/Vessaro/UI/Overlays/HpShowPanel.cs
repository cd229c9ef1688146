using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Tweens;

namespace Vessaro.UI;

/// <summary>
/// The heal popup of the fight HUD: a heart that rises and grows, then flies to the heart it fills
/// and settles; the HUD redraws its hearts when it lands. It rises left of the screen's middle, under the
/// hearts, so it never crosses the "Room cleared!" banner, which a room's last kill and its heal bring together.
/// </summary>
public sealed class HpShowPanel : UIViewBase
{
    /// <summary>Where the heart appears and how high it rises, in interface units from the middle of the screen.</summary>
    public const float RiseX = -540f, RiseFrom = 130f, RiseTo = 300f;

    [NonSerialized] public Transform? targetTran;
    [NonSerialized] public Sequence? seMove;
    [NonSerialized] private Action? landing;

    public void SetTran(Transform? tran)
    {
        targetTran = tran;
        gameObject.SetActive(false);
    }

    /// <summary>Plays the popup toward the world position <paramref name="endPos"/>, then runs <paramref name="p"/>.</summary>
    public void SetShow(Action? p, Vector3 endPos)
    {
        Clear();
        landing = p;
        gameObject.SetActive(true);
        transform.localPosition = new Vector3(RiseX, RiseFrom, 0);
        transform.localScale = Vector3.One;
        var tweens = Tweener.Of(gameObject.world!);
        seMove = tweens.Sequence();
        seMove.Insert(0f, transform.TweenLocalMoveY(RiseTo, 0.6f));
        seMove.Insert(0f, transform.TweenScale(2f, 0.6f));
        seMove.Insert(1.6f, transform.TweenMove(endPos, 0.4f));
        seMove.Insert(1.6f, transform.TweenScale(1.5f, 0.6f));
        seMove.Insert(2.7f, transform.TweenScale(0.8f, 0.2f));
        seMove.SetTarget(this).OnComplete(() =>
        {
            seMove = null;
            if (!SceneObject.IsAlive(this)) return;
            Land();
        });
    }

    private void Land()
    {
        var p = landing;
        Clear();
        try { p?.Invoke(); }
        catch (Exception e) { Loger.Error("====heal popup landing failed: " + e); }
    }

    public void Clear()
    {
        landing = null;
        var running = seMove;
        seMove = null;
        running?.Kill();
        gameObject.SetActive(false);
    }

    // Hidden mid-flight (a blurring window hides the HUD): the heart must not wait frozen on screen for the
    // next health change, so it lands at once and the hearts show the healed value.
    protected override void OnDisable()
    {
        if (seMove == null) return;
        Land();
    }
}
