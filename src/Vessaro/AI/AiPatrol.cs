/*
 * Walks the monster along one of several probe directions for a limited time and looks for a
 * target on the way. SetMove fills filterDir with the indices of free probes, num selects one of
 * them, and Aim turns it into the direction normali. OnUpdate keeps moving along normali, switches
 * to the next free probe when the way is blocked, and counts down first the walk, then a short
 * stand. OnExit then anchors the monster and requests STAND.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.AI;

/// <summary>
/// Wandering by probes: the monster picks a free direction among its probe points, walks 2 s re-checking
/// the way ahead every 0.2 s (taking the next free direction when blocked), stands 0.2 s and stands down.
/// </summary>
public sealed class AiPatrol : AIStateBase
{
    public float movetTime;
    public float outTime;
    public int num;
    public Vector3 nextPos;
    public Vector3 oldPos;
    public float speed;
    public float moverdis;
    public float cross;
    public Vector2 currentVelocity;
    public int currIndex;
    public float cdbacktime;
    /// <summary>
    /// While this is above 0 the target search is skipped, so the monster walks off first after a
    /// skill that sets Skill_stun_walk.
    /// </summary>
    public float IdelwallTime;
    public readonly List<BodyDirection> ckDis = new();
    public Vector3 myPos;
    public GameObject? effect;
    /// <summary>
    /// Holds indices into ckDis, not probes: with probes 1 and 3 free it is [1, 3], and num 1 means
    /// ckDis[3].
    /// </summary>
    public readonly List<int> filterDir = new();
    public Vector3 normali;
    public Vector3 runPos;
    private bool probesTaken;

    public AiPatrol(AiBase ai, float speed, float walk, float moverdis) : base(ai)
    {
        // Speed and walk time given here last only until OnEnter, which overwrites both.
        this.speed = speed;
        movetTime = walk;
        this.moverdis = moverdis;
    }

    public override AiBase.EVENTS StateType => AiBase.EVENTS.PATROL;

    public override void OnEnter(PlayerAction? t)
    {
        movetTime = 2f;
        outTime = 0.2f;
        if (ai.currSkill != null) IdelwallTime = ai.currSkill.Skill_stun_walk;
        // The state object is entered many times, so the probes are collected once; a second pass
        // would add each of them again.
        if (!probesTaken)
        {
            probesTaken = true;
            foreach (var probe in Owner.direction)
                if (probe != null) ckDis.Add(new BodyDirection { form = probe });
        }
        SetMove();
        speed = (Owner.playerData?.SPD_track ?? 0f);
        Owner.ChangeSkill(ActorStateType.WALK, "");
        if (IsRoomObject) ai.ChangeState(AiBase.EVENTS.ATTACK);
    }

    /// <summary>Chooses a free probe direction at random; with none the monster chases instead.</summary>
    public void SetMove()
    {
        filterDir.Clear();
        myPos = Owner.transform.position;
        for (var i = 0; i < ckDis.Count; i++)
        {
            var probe = ckDis[i];
            if (probe.form == null || !SceneObject.IsAlive(probe.form)) continue;
            probe.dis = CheckRunDis(myPos, probe.form.position);
            // A direction counts as free only when CheckRunDis reports more than 1 for it.
            if (probe.dis > 1f) filterDir.Add(i);
        }
        if (filterDir.Count == 0)
        {
            ai.ChangeState(AiBase.EVENTS.MOVE);
            return;
        }
        num = MyUtil.Shared.Next(0, filterDir.Count);
        Aim();
    }

    /// <summary>True chooses a direction anew; false takes the next free one.</summary>
    public void RunNextPos(bool choose)
    {
        if (choose || filterDir.Count == 0)
        {
            SetMove();
            return;
        }
        // Steps through the list built by the last SetMove without measuring again, and wraps
        // around: with two entries, num goes 0, 1, 0.
        num++;
        if (num >= filterDir.Count) num = 0;
        Aim();
    }

    private void Aim()
    {
        var probe = ckDis[filterDir[num]].form;
        nextPos = (Owner.playerData?.Speed ?? 0f) == 0f || probe == null ? Vector3.Zero : probe.position;
        normali = Toward(Owner.transform.position, nextPos);
    }

    public override void OnUpdate(float time)
    {
        var owner = Owner;
        IdelwallTime -= time;
        if (IdelwallTime <= 0f) OnUpdateTarget(time);
        movetTime -= time;
        cdbacktime += time;
        var pos = owner.transform.position;
        var ahead = pos + normali;
        if (cdbacktime > 0.2f)
        {
            // A true result from CheckOkRun is handled as a blocked way, in spite of its name.
            if (CheckOkRun(pos, ahead)) RunNextPos(false);
            cdbacktime = 0f;
        }
        cross = normali.X;
        // The figure is mirrored with X scale -1 when heading toward positive X, and keeps scale 1
        // when heading toward negative X.
        owner.SetSzie(cross >= 0f ? new Vector3(-1f, 1f, 1f) : new Vector3(1f, 1f, 1f));
        owner.SetWeaponDirection(0f);
        // The distance is simply the length of normali in the plane, so a direction of 0.5 or
        // shorter makes the monster stand.
        if (Distance2D(pos, pos + normali) > 0.5f && movetTime > 0f)
        {
            DampedMove(normali, speed, ref currentVelocity, time);
            var v = owner.Rigid?.velocity ?? Vector2.Zero;
            runPos = new Vector3(v.X, v.Y, 0f);
        }
        else owner.MoveCharacter(Vector3.Zero);
        if (movetTime > 0f) return;
        owner.MoveCharacter(Vector3.Zero);
        outTime -= time;
        if (outTime > 0f) return;
        OnExit();
        // Spaces out further exits by a second should this state go on being updated; a new entry
        // sets 0.2 again.
        outTime = 1f;
    }

    public override void OnExit()
    {
        Anchor();
        ai.ChangeState(AiBase.EVENTS.STAND);
    }

    /// <summary>Orders two probes by distance, larger first.</summary>
    public static int SortNextPos(BodyDirection a, BodyDirection b) => b.dis.CompareTo(a.dis);
}
