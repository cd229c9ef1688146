/*
 * Places a room's boxes, pillars and spikes on the anchors of its template. SetMonsterBorn must
 * have collected the anchors before StartFurniture launches the AddPitfall routine, because their
 * number caps how many pieces are made. The routine reads the room's row through GetMapBox and
 * calls SetLoadOther once per piece, spread over frames. Finished pieces go inactive into
 * PitfallBox, a list apart from the wave monsters, so they don't count when the room checks
 * whether a fight is over.
 */
using System.Collections;
using System.Globalization;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tables;

namespace Vessaro.Run;

// Furniture: pushable boxes, pillars that fire at the hero and spike traps, from the template's T_mapbox row.
public sealed partial class MapDtls
{
    /// <summary>
    /// A routine still at work is stopped first, since two running together would fill the same
    /// anchors twice. An inactive room starts none and gets no furniture from this call.
    /// </summary>
    private void StartFurniture()
    {
        if (furniture != null) StopCoroutine(furniture);
        furniture = gameObject.activeInHierarchy ? StartCoroutine(AddPitfall()) : null;
    }

    /// <summary>The furniture anchors of a group: its children in order.</summary>
    public void AddPitfallBorn(GameObject? group) => PitfallBorn = Children(group);

    /// <summary>
    /// A missing group leaves the array null, which AddPitfall counts as zero anchors.
    /// </summary>
    public void AddBoxBorn(GameObject? group) => BoxBorn = Children(group);

    /// <summary>Pillar slots: each holds the pillar itself as its first child; none when the first slot is empty.</summary>
    public void AddGearBorn(GameObject? group)
    {
        // Cleared before the checks, so a template without pillars doesn't keep an earlier array.
        GearBorn = null;
        if (group == null || group.transform.childCount == 0 || group.transform.GetChild(0).childCount == 0) return;
        var t = group.transform;
        GearBorn = new Transform[t.childCount];
        for (var i = 0; i < t.childCount; i++)
        {
            var slot = t.GetChild(i);
            // An empty later slot stays null but still counts in the length. With three slots and
            // the middle one empty, three pillars may be asked for and index 1 is reported and
            // skipped in SetLoadOther.
            if (slot.childCount == 0) continue;
            GearBorn[i] = slot.GetChild(0);
            GearBorn[i].gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Order matters: piece i stands at child i. Null means the group is missing, an empty array
    /// that it has no children.
    /// </summary>
    private static Transform[]? Children(GameObject? group)
    {
        if (group == null) return null;
        var t = group.transform;
        var list = new Transform[t.childCount];
        for (var i = 0; i < t.childCount; i++) list[i] = t.GetChild(i);
        return list;
    }

    /// <summary>The first T_mapbox row of the template that applies to the room's chapter.</summary>
    public T_mapbox? GetMapBox()
    {
        // Needs mapid and selMapCfg, which SetData assigns before it starts the furniture.
        var rows = Config.mapbox.GetData(mapid);
        if (rows == null || selMapCfg == null) return null;
        foreach (var r in rows)
            if (Array.IndexOf(r.Chapterid, selMapCfg.Chapter) >= 0) return r;
        return null;
    }

    /// <summary>Creates the furniture: boxes one a frame, pillars and spikes at once or one a frame.</summary>
    public IEnumerator AddPitfall()
    {
        var frame = new WaitForEndOfFrame();
        var box = GetMapBox();
        if (box == null)
        {
            // The wait comes before the field is cleared: if the body starts inside
            // StartCoroutine, clearing it at once would be undone when StartFurniture stores the
            // returned routine.
            yield return frame;
            furniture = null;
            yield break;
        }
        Loger.Log(Id + " ==箱子数:==" + box.Box_group + "   柱子数:" + box.Gear_num + "   地刺数:" + box.Pit_fall);
        // Handed to pieces of all three kinds; when nonzero, SetLoadOther staggers their actCd by
        // index.
        var flag = box.Pitfall_same_time;
        // A count is bounded by the room's anchors: the pieces past them have nowhere to stand.
        var boxes = Fitted(box.Box_group, BoxBorn?.Length ?? 0, "boxes");
        var gears = Fitted(box.Gear_num, GearBorn?.Length ?? 0, "pillars");
        var spikes = Fitted(box.Pit_fall, PitfallBorn?.Length ?? 0, "spikes");
        // The index restarts at 0 for each kind, as each kind has its own anchor array.
        for (var i = 0; i < boxes; i++)
        {
            SetLoadOther(box.Box_id, i, 0, flag);
            yield return frame;
        }
        for (var i = 0; i < gears; i++)
        {
            SetLoadOther(box.Gearid, i, 0, flag);
            // Zero spreads the pillars over frames; any other value makes them all in one frame.
            if (box.Gear_same_time == 0) yield return frame;
        }
        for (var i = 0; i < spikes; i++)
        {
            SetLoadOther(box.Pitid, i, 0, flag);
            // With 0 the spikes come one a frame and share an actCd of 0; otherwise they come
            // together with actCd 0, 0.1, 0.2 and so on.
            if (box.Pitfall_same_time == 0) yield return frame;
        }
        yield return frame;
        furniture = null;
    }

    /// <summary>
    /// Five wanted on three anchors logs an error and gives 3; four on six gives 4; a negative
    /// count gives 0.
    /// </summary>
    private int Fitted(int wanted, int anchors, string what)
    {
        if (wanted <= anchors) return Math.Max(0, wanted);
        Loger.Error($"{Id}: T_mapbox of room {mapid} wants {wanted} {what}, the room has {anchors} anchors for them; {anchors} are made");
        return anchors;
    }

    /// <summary>One piece of furniture: a pillar of the template, or a pooled box or spike at its anchor.</summary>
    public void SetLoadOther(int roleId, int i, int unused, int sameTime)
    {
        var role = Config.Role_Info.GetData(roleId);
        if (role == null)
        {
            Loger.Error(Id + "===没找对对应地图的 [陷阱] T_Role_Info null===" + roleId + " index:" + i);
            return;
        }
        GameObject? go;
        // The role's own type picks the branch. A pillar already stands in the template, so it is
        // neither taken from the pool nor moved.
        if (role.RoleoType == (int)RoleType.Gear)
        {
            if (GearBorn == null)
            {
                Loger.Error(Id + "===没找对对应地图的 [陷阱] roldid===" + roleId + " index:" + i);
                return;
            }
            // The null test catches slots that AddGearBorn left without a pillar.
            if (i >= GearBorn.Length || GearBorn[i] == null)
            {
                Loger.Error(Id + "=== 对应地图的[陷阱]  不足 roldid===" + roleId + " index:" + i);
                return;
            }
            go = GearBorn[i].gameObject;
        }
        else
        {
            go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.ROLE, role.Icon.ToString(CultureInfo.InvariantCulture));
            if (go == null)
            {
                Loger.Error(Id + "==没找到对应地图  Role_Info =" + role.RoleoType + "   roldId:" + role.Rolekey);
                return;
            }
            var anchors = role.RoleoType == (int)RoleType.Pitfall ? PitfallBorn : role.RoleoType == (int)RoleType.Box ? BoxBorn : null;
            if (anchors == null && role.RoleoType is (int)RoleType.Pitfall or (int)RoleType.Box)
            {
                var what = role.RoleoType == (int)RoleType.Pitfall ? "===没找到对应地图的【陷阱】出生点 roldid===" : "===没找到对应地图的【箱子】出生点 roldid===";
                Loger.Error(Id + what + roleId + " index:" + i);
                // The object has already left the pool, so each failure from here on must hand it
                // back or it stays behind without an owner.
                GameObjectPool.instance.CollectObject(go);
                return;
            }
            // A null array here means the role is neither a spike nor a box.
            if (anchors == null || i >= anchors.Length)
            {
                Loger.Error(Id + "==没找到对应地图类型=" + role.RoleoType + "的出生点   roldId:" + role.Rolekey + "总:" + (PitfallBorn?.Length ?? 0) + " 当前:" + i);
                GameObjectPool.instance.CollectObject(go);
                return;
            }
            go.transform.SetParent(transform, true);
            go.transform.position = anchors[i].position;
            go.transform.localEulerAngles = anchors[i].localEulerAngles;
        }
        // Pieces wait inactive in PitfallBox; CheckPitfallBoxReady and SetGetInRoom address them
        // there later.
        go.SetActive(false);
        var piece = MyUtil.GetGameObjMono<Monster>(go);
        piece.CreateRoleId(role.Rolekey);
        piece.SetTarget(MainGameMgr.instance.GetPlayer);
        piece.ActiveRigid(false);
        // Piece 3 gets 0.3 when staggered, so neighbours don't share the same value.
        piece.actCd = sameTime != 0 ? i * 0.1f : 0f;
        PitfallBox.Add(piece);
    }
}
