using System.Collections;
using Vessaro.Engine;

namespace Vessaro;

/// <summary>
/// The run manager. Its first load reports the start-up progress to the loading overlay and starts the
/// stamina ticker; the run itself comes with the run-flow code.
/// </summary>
public sealed partial class MainGameMgr : MonoSingleton<MainGameMgr>
{
    public int currDepth = 1;

    /// <summary>The hero, made once at first load and kept as long as the game runs.</summary>
    public PlayerActor? Player;

    /// <summary>The monster list of the room the hero is in; none before the first room is entered.</summary>
    public List<Monster>? currRoomMonsters;

    /// <summary>The hero; skill effects and projectiles compare what they hit with it.</summary>
    public PlayerAction? GetPlayer => Player;

    /// <summary>The current room's monster list itself (dead ones included), or none without a current room.</summary>
    public List<Monster>? GetMonsterList() => currRoomMonsters;

    /// <summary>The monster of the current room whose object is <paramref name="obj"/> (first in list order), or none.</summary>
    public Monster? CheckMonster(GameObject? obj)
    {
        var list = currRoomMonsters;
        if (list == null || obj == null) return null;
        foreach (var m in list)
            if (m != null && m.gameObject == obj) return m;
        return null;
    }

    /// <summary>Spawns a summoned group into the current room (role id and count per cell); nothing without a current room.</summary>
    public void AddMonster(string[] group, Transform? born)
    {
        if (currRoomMonsters == null) return;
        roomSpawn?.Invoke(group, born);
    }

    /// <summary>The current room's spawning routine for summoned groups (the room sets it when it becomes current).</summary>
    public Action<string[], Transform?>? roomSpawn;

    protected override void Start()
    {
        CoreMgr.Send(EventMsg.LOADING, 40);
        StartCoroutine(FirstLoad());
    }

    private IEnumerator FirstLoad()
    {
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 50);
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 60);
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 70);
        yield return new WaitForSeconds(0.5f);
        StartLogic.Instance?.SetInIt();
        CoreMgr.Send(EventMsg.LOADING, 80);
        yield return new WaitForSeconds(0.5f);
        CoreMgr.Send(EventMsg.LOADING, 100);
    }

    /// <summary>Redraws the home hub's stamina stones.</summary>
    public void UpdateHomePow() { }
}
