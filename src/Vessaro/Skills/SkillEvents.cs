using Vessaro.Core;

namespace Vessaro.Skills;

/// <summary>
/// The bus events that pooled skill objects answer: the hero's return home ends projectiles and
/// pending bombs, the pause event holds launched projectiles, and an actor's death ends the effects
/// it owns. One handler per event walks the live objects, so hundreds of projectiles joining and
/// leaving the fight never touch the bus.
/// </summary>
public static class SkillEvents
{
    internal static readonly LiveSet<BulletFire> projectiles = new();
    internal static readonly LiveSet<BulletFire> launched = new();
    internal static readonly LiveSet<BombEffect> pendingBombs = new();
    internal static readonly LiveSet<EffectPlay> effects = new();

    private static EventMgr? bus;
    private static readonly EventMgr.EventFunc RoomChange = OnRoomChange;
    private static readonly EventMgr.EventFunc Pause = OnPause;
    private static readonly EventMgr.EventFunc Died = OnDied;

    /// <summary>Makes sure the handlers sit on the current bus (a new boot brings a new one).</summary>
    internal static void Bind()
    {
        var current = CoreMgr.events;
        if (ReferenceEquals(current, bus)) return;
        Unbind();
        bus = current;
        if (current == null || !Engine.SceneObject.IsAlive(current)) return;
        current.AddEventListener(EventMsg.PLAYER_ROOM_CHANGE, RoomChange);
        current.AddEventListener(EventMsg.UPDATA_RUN_GAME_EFFECT_STOP, Pause);
        current.AddEventListener(EventMsg.PLYAER_DIE, Died);
    }

    private static void Unbind()
    {
        if (bus != null && Engine.SceneObject.IsAlive(bus))
        {
            bus.RemoveEventListener(EventMsg.PLAYER_ROOM_CHANGE, RoomChange);
            bus.RemoveEventListener(EventMsg.UPDATA_RUN_GAME_EFFECT_STOP, Pause);
            bus.RemoveEventListener(EventMsg.PLYAER_DIE, Died);
        }
        bus = null;
    }

    private static void OnRoomChange(string e, object? data)
    {
        projectiles.ForEach(static (b, d) => b.CallRoomChange(EventMsg.PLAYER_ROOM_CHANGE, d), data);
        if (data is int room && room == -1) pendingBombs.ForEach(static (b, _) => b.CancelPending(), 0);
    }

    private static void OnPause(string e, object? data) =>
        launched.ForEach(static (b, d) => b.CheckIsStop(EventMsg.UPDATA_RUN_GAME_EFFECT_STOP, d), data);

    private static void OnDied(string e, object? data) =>
        effects.ForEach(static (fx, d) => fx.OnOwnerDied(d), data);

    /// <summary>Forgets every live object and the bus (the process reset).</summary>
    public static void Reset()
    {
        // The bus of the old process goes with its world; nothing of it is touched here.
        bus = null;
        projectiles.Clear();
        launched.Clear();
        pendingBombs.Clear();
        effects.Clear();
    }
}
