using System.Numerics;
using Vessaro.Actors;
using Vessaro.Drive;
using Vessaro.Engine;
using Vessaro.Run;
using Vessaro.Windows;

namespace Vessaro.Autoplay;

// The newcomer: a person on their first evening with the game. They see what happens a beat late, tap the
// basic-attack button on the fight HUD about three times a second, never dodge, use no other skill and
// keep heading for the next door, stepping closer only when their shots stop landing.
public sealed partial class Pilot
{
    public const float NewcomerReactionSeconds = 0.4f;
    public const float NewcomerPressInterval = 1f / 3f;
    /// <summary>Beyond this the newcomer's arrows do not reach, and they walk up to the monster.</summary>
    public const float NewcomerShotRange = 6.5f;
    /// <summary>Seconds without a hit landing after which the newcomer walks toward the monster.</summary>
    public const float NewcomerPatience = 3f;
    /// <summary>How far short of a shut door the newcomer waits for the fight to end.</summary>
    public const float DoorWaitDistance = 2f;

    /// <summary>Play as the newcomer instead of the skilled player.</summary>
    public bool Newcomer { get; init; }

    /// <summary>The first room fight of the run: null until it is over, then whether the hero won it before falling.</summary>
    public bool? FirstFightWon { get; private set; }

    private MapDtls? firstFightRoom;
    private readonly Queue<(bool fighting, Vector2 foe)> seen = new();
    private float pressClock;
    private bool pressing;

    private void TrackFirstFight(MapDtls room, int foes)
    {
        if (FirstFightWon != null) return;
        if (firstFightRoom == null && foes > 0) firstFightRoom = room;
        if (firstFightRoom == null) return;
        if (Deaths > 0) FirstFightWon = false;
        else if (firstFightRoom.fightDone) FirstFightWon = true;
    }

    /// <summary>What the newcomer sees now: the fight as it stood <see cref="NewcomerReactionSeconds"/> ago.</summary>
    private (bool fighting, Vector2 foe) SeenLate(bool fighting, Vector2 foe)
    {
        seen.Enqueue((fighting, foe));
        var frames = (int)MathF.Round(NewcomerReactionSeconds / World.FixedStep);
        return seen.Count > frames ? seen.Dequeue() : (false, foe);
    }

    private void NewcomerFight(MainGameMgr run, PlayerActor hero, MapDtls room, Vector2 foe, float dt)
    {
        var pos = Flat(hero.transform.position);
        var dist = Vector2.Distance(pos, foe);
        var target = run.Player?.target as Monster;
        var hp = target != null && SceneObject.IsAlive(target) ? target.getCurrHp : -1;
        if (hp == lastTargetHp) noHitClock += dt;
        else noHitClock = 0;
        lastTargetHp = hp;
        var door = NextDoorExit(run, room);
        if (door == null || dist > NewcomerShotRange || noHitClock > NewcomerPatience)
        {
            Decide("newcomer walks up to the monster at " + dist.ToString("0.0"));
            Walk(hero, foe);
        }
        else
        {
            // The door stays shut until the room is won: they wait a step short of it.
            var centre = Flat(room.transform.position);
            var back = centre - door.Value;
            var goal = back.Length() > DoorWaitDistance ? door.Value + Vector2.Normalize(back) * DoorWaitDistance : centre;
            Decide("newcomer heads for the door, monster at " + dist.ToString("0.0"));
            Walk(hero, goal);
        }
        PressBasicAttack(dt);
    }

    /// <summary>A tap on the HUD's basic-attack button: pressed on one frame, let go on the next.</summary>
    private void PressBasicAttack(float dt)
    {
        if (pressing)
        {
            session.Input.Release(AttackFinger);
            pressing = false;
            return;
        }
        pressClock += dt;
        if (pressClock < NewcomerPressInterval) return;
        pressClock -= NewcomerPressInterval;
        var buttons = MainFightCtrl.Instance.mainView?.skillbtnList;
        var button = buttons is { Count: > 0 } ? buttons[0].GetComponent<RectTransform>() : null;
        if (button == null || !button.gameObject.activeInHierarchy) return;
        var b = button.WorldBounds();
        session.Input.Press(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2), AttackFinger);
        pressing = true;
    }

    /// <summary>Lets go of the attack button (a screen came up, or the fight is over).</summary>
    private void ReleaseAttack()
    {
        if (!pressing) return;
        session.Input.Release(AttackFinger);
        pressing = false;
    }

    // On the desktop the mouse is the one touch: the newcomer clicks the button with it.
    private const int AttackFinger = 0;

    /// <summary>Where the hero leaves this room for the next one of the route, or null when no door leads on.</summary>
    private Vector2? NextDoorExit(MainGameMgr run, MapDtls room)
    {
        var next = RoutePlanner.NextRoom(run, room);
        var door = next == null ? null : room.doorMaps.FirstOrDefault(d => d.IsShow && d.gameObject.activeSelf && (d.partnerMapDoor ?? d.BackPartnerMapDoor)?.mainRoom == next);
        if (door == null) return null;
        var exit = door.transform.childCount > 1 ? door.transform.GetChild(1) : door.transform;
        return Flat(exit.position);
    }
}
