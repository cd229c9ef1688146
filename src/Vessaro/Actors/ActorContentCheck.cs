using System.Globalization;
using System.Text.Json;
using Vessaro.Skills;
using Vessaro.Tables;

namespace Vessaro.Actors;

/// <summary>
/// What the actors need of the content, checked at build time: parsable role colours, buffs whose
/// effect would make the maximum HP read itself, and in the bundles every role's template with its rig
/// points and components, the clips every model must have, the fire-port layouts, and the templates and
/// sprites the actors load by name. Each finding names the file or row and the missing thing.
/// </summary>
public static class ActorContentCheck
{
    public const string RoleFolder = "role";
    public const string PrefabFolder = "prefab";
    public const string EffectFolder = "effect";

    /// <summary>Clips every role model must have: standing, moving, and the boss introduction's "show".</summary>
    public static readonly string[] CommonClips = { "idle", "run", "show" };

    /// <summary>Rig points of fighters (the hero included), under the model's "Body".</summary>
    public static readonly string[] FighterRig = { "Body", "Body/body", "Body/head", "Body/weapon", "Body/weapon/Bullet", "Body/weapon/sword", "Body/weapon/middle", "Body/foot" };

    // The buff attribute key of the maximum HP as an Attr cell writes it.
    private static readonly string MaxHpKey = ((int)BuffMgr.ChangeAtt.MAXHP).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The hero's equipment sprites and guide arrow.</summary>
    public static readonly string[] HeroRig = { "Body/weapon/wuqi", "Body/weapon/shouhuan", "guide" };

    /// <summary>Rig points of room objects, directly under the model.</summary>
    public static readonly string[] RoomObjectRig = { "body", "head", "weapon", "weapon/Bullet", "weapon/sword", "foot" };

    /// <summary>
    /// What is wrong with a <c>RoleoType</c> cell under <paramref name="familyOf"/>, or null: a number no member
    /// has (the message lists the kinds, "1 warrior, 2 Telnet, ..."), or a member still without its family.
    /// </summary>
    public static string? KindFinding(int roleoType, Func<RoleType, RoleFamily> familyOf)
    {
        var kind = (RoleType)roleoType;
        if (familyOf(kind) != RoleFamily.None) return null;
        if (Enum.IsDefined(kind)) return $"RoleoType {roleoType} ({kind}) belongs to no family: give it its arm in RoleKinds.FamilyOf";
        var known = Enum.GetValues<RoleType>().Where(k => familyOf(k) != RoleFamily.None).Select(k => $"{(int)k} {k}");
        return $"RoleoType {roleoType} is no kind of {nameof(RoleType)} ({string.Join(", ", known)})";
    }

    /// <summary>Templates the actors load by folder and name.</summary>
    public static readonly (string folder, string name)[] NamedTemplates =
    {
        (PrefabFolder, PlayerAction.FirePortName), (PrefabFolder, PlayerAction.FireSersPortName), (PrefabFolder, "Direction"),
        (RoleFolder, "Shadow"), (RoleFolder, "RoleCamera"), (EffectFolder, "MyTargetEff"), (EffectFolder, "LaserBeamEmitter"),
    };

    /// <summary>
    /// The table side: every role of a kind the game knows, fighters with their look time and shadow, colours
    /// that parse, buffs that cannot make the maximum HP read itself.
    /// </summary>
    public static void CheckTables(List<string> e)
    {
        foreach (var r in Config.Role_Info.itemData.Values)
        {
            var at = "T_Role_Info " + r.Rolekey;
            if (KindFinding(r.RoleoType, RoleKinds.FamilyOf) is { } kind) e.Add($"{at}: {kind}");
            if (RoleKinds.IsFighter(r.RoleoType))
            {
                if (r.ATKSPD.Length < 2 && r.Rolekey != PlayerActor.HeroRoleId) e.Add($"{at}: ATKSPD needs two numbers");
                if (r.Shadow_position.Length < 2 || r.Shadow_scale.Length < 3) e.Add($"{at}: Shadow_position needs 2 numbers and Shadow_scale 3");
            }
            var text = (r.Role_color ?? string.Empty).Trim();
            if (text.Length > 0 && !Vessaro.Engine.Color.TryParseHtml("#" + text, out _))
                e.Add($"{at}: Role_color \"{text}\" is not a colour (hex RRGGBB or RRGGBBAA)");
        }
        // A cast plays its action's clip only when the name is longer than 2 characters.
        foreach (var s in Config.skilldata.itemData.Values)
            if (s.Action_id > 0 && Config.action.itemData.TryGetValue(s.Action_id, out var a) && a.Animation.Length <= 2)
                e.Add($"T_skilldata {s.Id}: Action_id {s.Action_id} plays \"{a.Animation}\", which names no clip (it needs more than 2 characters)");
        foreach (var b in Config.Buff.itemData.Values)
        {
            if (b.BuffType != (int)BuffMgr.BuffType.CHANGE_SELF_ATT || b.Buff_affect_type != 3) continue;
            foreach (var cell in b.Attr)
            {
                var parts = cell.Split('|');
                if (parts.Length == 2 && parts[0].Trim() == MaxHpKey)
                    e.Add($"T_Buff {b.Key}: a buff that counts only at low HP (Buff_affect_type 3) must not change the maximum HP (attribute 1)");
            }
        }
    }

    /// <summary>
    /// The hero's most health and magic within their ranges from all their sources (<see cref="HeroFigureCheck"/>);
    /// after the ranges of single columns, so a column out of its own range is named first.
    /// </summary>
    public static void CheckFigures(List<string> e) => HeroFigureCheck.Check(e);

    /// <summary>
    /// Build time only (a copy of a table in the data folder may well leave a monster out): every monster
    /// fighter is brought in by some room, so a new one left out of the waves is named.
    /// </summary>
    public static void CheckReach(List<string> e)
    {
        var fighting = RolesThatFight();
        foreach (var r in Config.Role_Info.itemData.Values)
            if (r.Rolekey != PlayerActor.HeroRoleId && RoleKinds.IsFighter(r.RoleoType) && !fighting.Contains(r.Rolekey))
                e.Add($"T_Role_Info {r.Rolekey}: a monster no room brings in never fights; put it in a wave of T_mapMonsterGroup "
                    + "whose group a room draws (T_mapMonster Enermy_id; or T_mapChapter's challenge, angel and devil rooms, T_fixedMap, a summoning skill), or name it a boss of T_mapChapter");
    }

    /// <summary>The roles a room can bring in: those of the waves of every group something draws, the summoned ones and the bosses.</summary>
    private static HashSet<int> RolesThatFight()
    {
        var groups = new HashSet<int>();
        foreach (var rows in Config.mapMonster.itemData.Values)
            foreach (var m in rows) groups.UnionWith(m.Enermy_id);
        foreach (var c in Config.mapChapter.itemData.Values)
            groups.UnionWith(c.Challenge_monster.Concat(c.Angel_monster).Concat(c.Devil_monster));
        foreach (var f in Config.fixedMap.itemData.Values) groups.UnionWith(f.Enermy_group);
        var cells = Config.skilldata.itemData.Values.SelectMany(s => s.Summon_monster_group).ToList();
        foreach (var id in groups)
            if (Config.mapMonsterGroup.itemData.TryGetValue(id, out var waves)) cells.AddRange(waves.SelectMany(w => w.Enermy_group));
        var roles = new HashSet<int>();
        foreach (var c in Config.mapChapter.itemData.Values) roles.UnionWith(c.BoosID.Concat(c.Boss_monster));
        // "role|count" cells.
        foreach (var cell in cells)
            if (int.TryParse(cell.Split('|')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var role)) roles.Add(role);
        return roles;
    }

    /// <summary>The bundle side: templates, rig points, components, clips, layouts and equipment sprites.</summary>
    public static void CheckBundles(List<string> e, BundleIndex b)
    {
        foreach (var (folder, name) in NamedTemplates)
            if (b.ReadTemplate(folder, name) == null) e.Add($"bundles/{folder}: template {name} is missing");
        CheckLayouts(e, b, PlayerAction.FirePortName);
        CheckLayouts(e, b, PlayerAction.FireSersPortName);

        foreach (var r in Config.Role_Info.itemData.Values)
        {
            // A row of no kind is named by the table check; its model has no family whose rig it could miss.
            if (!RoleKinds.IsKnown(r.RoleoType)) continue;
            var model = r.Icon.ToString(CultureInfo.InvariantCulture);
            var at = $"T_Role_Info {r.Rolekey} (bundles/{RoleFolder}/{model}.json)";
            foreach (var clip in ClipsOf(r))
                if (b.HasClipFile(RoleFolder, model) && !b.HasClip(RoleFolder, model, clip))
                    e.Add($"{at}: model {model} has no clip \"{clip}\"");
            var template = b.ReadTemplate(RoleFolder, model);
            if (template is not { } root)
            {
                e.Add($"{at}: no role template {model}");
                continue;
            }
            var hero = r.Rolekey == PlayerActor.HeroRoleId;
            var fighter = RoleKinds.IsFighter(r.RoleoType);
            var rig = fighter ? FighterRig : RoomObjectRig;
            foreach (var path in rig.Concat(hero ? HeroRig : []))
                if (Node(root, path) == null) e.Add($"{at}: rig point \"{path}\" is missing");
            var actor = hero ? "PlayerActor" : "Monster";
            if (!HasComponent(root, actor)) e.Add($"{at}: the model's root needs the {actor} component");
            if (!hero && !Props(root, "Monster").Any(p => p.Name == "team" && p.Value.ToString() == "MONSTER"))
                e.Add($"{at}: the Monster component must set team MONSTER");
            var bodyPath = fighter ? "Body/body" : "body";
            if (Node(root, bodyPath) is { } body)
            {
                var clips = Props(body, "ClipPlayer").FirstOrDefault(p => p.Name == "clips");
                if (clips.Value.ValueKind != JsonValueKind.String || !string.Equals(clips.Value.GetString(), RoleFolder + ":" + model, StringComparison.OrdinalIgnoreCase))
                    e.Add($"{at}: \"{bodyPath}\" needs a ClipPlayer playing the clips \"{RoleFolder}:{model}\"");
                if (!HasComponent(body, "SpriteRenderer")) e.Add($"{at}: \"{bodyPath}\" needs a SpriteRenderer");
            }
            if (r.RoleoType == (int)RoleType.Pitfall && Node(root, "weapon/sword") is { } hitBox)
            {
                if (!HasComponent(hitBox, "PitfallCollideEvent") || !HasComponent(hitBox, "BoxCollider2D"))
                    e.Add($"{at}: the trap's hit box \"weapon/sword\" needs a BoxCollider2D and a PitfallCollideEvent");
                if (!hitBox.TryGetProperty("layer", out var layer) || layer.GetString() != "Pitfall")
                    e.Add($"{at}: the trap's hit box \"weapon/sword\" must be on layer Pitfall");
            }
        }

        foreach (var q in Config.equipmentBasic.itemData.Values)
            if (!b.HasSprite(Character.EquipmentModelFolder.ToLowerInvariant(), q.Equipment_icon))
                e.Add($"T_equipmentBasic {q.Equipment_id}: no model sprite \"{q.Equipment_icon}\" in bundles/{Character.EquipmentModelFolder.ToLowerInvariant()}");
    }

    /// <summary>The clips a role's model plays: the common ones, its actions, and for monster fighters the deaths of the angel and devil modes.</summary>
    public static IEnumerable<string> ClipsOf(T_Role_Info r)
    {
        var clips = new SortedSet<string>(CommonClips, StringComparer.Ordinal);
        var actions = new List<int>();
        if (r.Die_aciton > 0) actions.Add(r.Die_aciton);
        if (r.Rolekey != PlayerActor.HeroRoleId && RoleKinds.IsFighter(r.RoleoType))
            actions.AddRange([PlayerAction.AngelDeathAction, PlayerAction.DevilDeathAction]);
        foreach (var id in SkillsOf(r))
            if (Config.skilldata.itemData.TryGetValue(id, out var s))
            {
                if (s.Ready_id > 0) actions.Add(s.Ready_id);
                if (s.Action_id > 0) actions.Add(s.Action_id);
            }
        foreach (var id in actions)
            if (Config.action.itemData.TryGetValue(id, out var a)) clips.Add(a.Animation);
        return clips;
    }

    /// <summary>The skills a role casts: its AI's, and for the hero every skill its equipment, upgrades, charges, revive and level-up name.</summary>
    private static IEnumerable<int> SkillsOf(T_Role_Info r)
    {
        var ids = new HashSet<int> { r.Skill_first, r.Skill2_first };
        foreach (var cell in r.Skill.Concat(r.Skill2))
        {
            var parts = cell.Split('|');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        }
        if (r.Rolekey == PlayerActor.HeroRoleId)
        {
            ids.UnionWith(Config.equipmentBasic.itemData.Values.Select(q => q.Skill_id));
            ids.UnionWith(Config.skillpassivelist.itemData.Values.SelectMany(l => l).Select(s => s.Skillid));
            ids.Add(Config.GetConfigValue(ConfigIds.ReviveSkill, 0));
            ids.Add(Config.GetConfigValue(ConfigIds.LevelUpSkill, 0));
            foreach (var id in ids.ToList())
                if (Config.skilldata.itemData.TryGetValue(id, out var s)) ids.UnionWith(s.ChargeSkill);
        }
        ids.RemoveWhere(id => id <= 0);
        return ids;
    }

    private static void CheckLayouts(List<string> e, BundleIndex b, string name)
    {
        if (b.ReadTemplate(PrefabFolder, name) is not { } root) return;
        var layouts = Children(root).ToList();
        var at = $"bundles/{PrefabFolder}/{name}.json";
        // The highest layout key a volley uses is one below the count, so two layouts are the least that
        // lets a second layout ever fire.
        if (layouts.Count < 2) e.Add($"{at}: {layouts.Count} layout(s); at least 2 are needed");
        foreach (var layout in layouts)
        {
            var pairs = Children(layout).ToList();
            var layoutName = NameOf(layout);
            if (pairs.Count == 0) e.Add($"{at}: layout \"{layoutName}\" has no port pair");
            foreach (var pair in pairs)
                if (Children(pair).Count() < 2) e.Add($"{at}: port pair \"{layoutName}/{NameOf(pair)}\" needs a muzzle and an aim marker");
        }
    }

    // ----- template JSON -----

    private static string NameOf(JsonElement node) =>
        node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";

    private static IEnumerable<JsonElement> Children(JsonElement node) =>
        node.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array
            ? c.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Object)
            : [];

    /// <summary>The node at a path "A/B" below <paramref name="root"/>, the first child of each name; null when absent.</summary>
    public static JsonElement? Node(JsonElement root, string path)
    {
        var current = root;
        foreach (var part in path.Split('/'))
        {
            JsonElement? next = null;
            foreach (var child in Children(current))
                if (NameOf(child) == part) { next = child; break; }
            if (next == null) return null;
            current = next.Value;
        }
        return current;
    }

    private static IEnumerable<JsonElement> Components(JsonElement node) =>
        node.TryGetProperty("components", out var c) && c.ValueKind == JsonValueKind.Array ? c.EnumerateArray() : [];

    private static bool HasComponent(JsonElement node, string type) =>
        Components(node).Any(c => c.TryGetProperty("type", out var t) && string.Equals(t.GetString(), type, StringComparison.OrdinalIgnoreCase));

    private static IEnumerable<JsonProperty> Props(JsonElement node, string type)
    {
        foreach (var c in Components(node))
            if (c.TryGetProperty("type", out var t) && string.Equals(t.GetString(), type, StringComparison.OrdinalIgnoreCase)
                && c.TryGetProperty("props", out var p) && p.ValueKind == JsonValueKind.Object)
                foreach (var prop in p.EnumerateObject()) yield return prop;
    }
}
