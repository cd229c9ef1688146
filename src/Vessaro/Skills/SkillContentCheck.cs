/*
 * Tests the loaded config tables and the template JSON of the bundles against the rules the skill
 * code relies on, adding one message per broken rule to a list the caller owns. CheckTables and
 * CheckReach read only the static Config tables; CheckBundles also reads templates, sprites and
 * clips through a BundleIndex. The tables must therefore be loaded before a call, but the three
 * entry points do not depend on each other's order. CheckSkill and NeededComponents both branch on
 * SkillAimType and SpecialSkill, one for the row's values and the other for the template's
 * components, so a new kind of skill has to be considered in both. The JSON helpers at the end
 * serve the bundle checks.
 */
using System.Globalization;
using System.Text.Json;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Tables;

namespace Vessaro.Skills;

/// <summary>
/// What the skills need of the content, checked at build time. In the tables: every skill names what
/// its kind casts, patterns can step, hit and kill projectiles stay where they appear, every passive names
/// the parameters and skills its kind acts through, lasting buffs are not periodic, and darkness and
/// silence land only on the hero. In the bundles: every projectile, area effect and table effect has its
/// template with the component its use needs, and every sprite and clip those templates name exists.
/// Each finding names the row or file and the missing thing.
/// </summary>
public static class SkillContentCheck
{
    /// <summary>The pool loads projectile, area and effect templates from this folder.</summary>
    public const string TemplateFolder = "effect";

    /// <summary>The experience orb the run manager spawns by name.</summary>
    public const string OrbTemplate = "expeffect";

    /// <summary>
    /// Raw T_Buff.BuffType numbers, used only by the periodic check in CheckTables. A new buff type
    /// that sets a state and undoes it once must be added here, or a periodic row of it passes the
    /// check.
    /// </summary>
    private static readonly int[] LastingBuffTypes = { 3, 5, 6, 7, 8, 9 };
    /// <summary>
    /// Buff types whose effect is on the player's own view or sound rather than on the carrier,
    /// which is why CheckTables looks for them in skills of the hero's side.
    /// </summary>
    private static readonly int[] GlobalBuffTypes = { (int)BuffMgr.BuffType.ABLEPSIA, (int)BuffMgr.BuffType.DEAF };

    // ----- tables -----

    public static void CheckTables(List<string> e)
    {
        foreach (var s in Config.skilldata.itemData.Values) CheckSkill(e, s);
        foreach (var b in Config.Buff.itemData.Values)
        {
            // Both conditions are needed to count as periodic: a row with Buff_affect_type 1 and
            // Trigger_time 0 passes, and so does a row of another affect type with a Trigger_time.
            if (b.Buff_affect_type == 1 && b.Trigger_time > 0f && LastingBuffTypes.Contains(b.BuffType))
                e.Add($"T_Buff {b.Key}: a buff of type {b.BuffType} sets a lasting state and must not act periodically (its undo runs once)");
            // Only buffs that end by time are held to this; for another lose type a Buff_time of 0
            // is accepted.
            if (b.Buff_lose_type == (int)BuffMgr.BuffLoseType.time && b.Buff_time <= 0f)
                e.Add($"T_Buff {b.Key}: a buff that ends by time needs a Buff_time above 0");
        }
        foreach (var p in Config.skillpassive.itemData.Values) CheckPassive(e, p);
        // Buffs come from both lists of the skill, those for the target and those for the caster.
        // Ids without a skill or buff row are passed over here, so the only finding of this loop
        // is a darkness or silence buff.
        foreach (var id in HeroSideSkills())
            if (Config.skilldata.itemData.TryGetValue(id, out var s))
                foreach (var b in s.HitBuffid.Concat(s.HitBuffidself))
                    if (Config.Buff.itemData.TryGetValue(b, out var buff) && GlobalBuffTypes.Contains(buff.BuffType))
                        e.Add($"T_skilldata {id}: a skill of the hero's side gives buff {b}, whose darkness or silence would fall on the player whoever carries it");
    }

    /// <summary>
    /// Build time only (a copy of a table in the data folder may well take a passive out of the lists): a
    /// passive of the level-up pick and the reward lists reaches the player only through a list.
    /// </summary>
    public static void CheckReach(List<string> e)
    {
        // Flattens the groups into one set of passive ids, so a single row in any group is enough
        // to count as offered, whichever group it is.
        var offered = Config.skillList.itemData.Values.SelectMany(l => l).Select(r => r.Passive_id).ToHashSet();
        foreach (var p in Config.skillpassive.itemData.Values)
            if (p.Passive_type == (int)PassiveType.Magic && !offered.Contains(p.PassiveID))
                e.Add($"T_skillpassive {p.PassiveID}: a Magic passive (Passive_type 1) that no T_skillList row offers is never given; add it to a group "
                    + $"(the level-up pick draws from the groups T_eventMap {Config.GetConfigValue(ConfigIds.LevelUpOfferGroup, 0)} names)");
    }

    /// <summary>
    /// The rules for one skill row are independent of each other, so a single row can add several
    /// findings.
    /// </summary>
    private static void CheckSkill(List<string> e, T_skilldata s)
    {
        var at = "T_skilldata " + s.Id;
        var aim = (SkillAimType)s.SkillAimType;
        // Warrior is left out on purpose of the result: a melee skill may have BulletId 0, and
        // NeededComponents then asks nothing of it. Special needs a projectile only for
        // SpecialSkill 2 and 5.
        var needsBullet = aim switch
        {
            SkillAimType.BulletFire or SkillAimType.Bomb or SkillAimType.Eject or SkillAimType.SERS => true,
            SkillAimType.Special => s.SpecialSkill is 2 or 5,
            _ => false,
        };
        if (needsBullet && s.BulletId <= 0) e.Add($"{at}: SkillAimType {s.SkillAimType} needs a BulletId");
        // These are the cases SERSEffect.SetSERSBullet switches on; with another number it logs an
        // error and fires nothing. Keep the two lists equal when a pattern is added.
        if (aim == SkillAimType.SERS && s.Bullettype is not (4 or 5 or 6 or 7 or 9))
            e.Add($"{at}: a bullet pattern needs Bullettype 4, 5, 6, 7 or 9, not {s.Bullettype}");
        // Type 9 is exempt because SERSEffect fires its burst in one loop without a timer.
        // Continuous 0 is exempt because Run returns before it starts one. The other patterns hand
        // ContinuousCD to the timer as the step interval.
        if (aim == SkillAimType.SERS && s.Bullettype is 4 or 5 or 6 or 7 && s.Continuous > 0 && s.ContinuousCD <= 0f)
            e.Add($"{at}: a stepped pattern needs a ContinuousCD above 0");
        if (s.SpecialSkill == 1 && aim is SkillAimType.BulletFire or SkillAimType.SERS || aim == SkillAimType.Special && s.SpecialSkill == 5)
        {
            if (s.SpecialSkill == 1)
            {
                // A FlySkillid of 0 and one that has no row give the same finding. The chain stops
                // at the first problem of the turret's skill, while the interval of the dropping
                // shot is tested separately below.
                if (!Config.skilldata.itemData.TryGetValue(s.FlySkillid, out var volley)) e.Add($"{at}: a turret-dropping skill needs a FlySkillid");
                else if (volley.Continuous <= 0) e.Add($"{at}: the turret's skill {volley.Id} fires no volley (Continuous 0)");
                else if (volley.BulletId <= 0) e.Add($"{at}: the turret's skill {volley.Id} has no BulletId");
                // The shot drops a turret every ContinuousCD seconds of its flight: 0 would drop one every frame.
                if (s.ContinuousCD <= 0f) e.Add($"{at}: a turret-dropping shot needs a ContinuousCD above 0");
            }
        }
        if (s.HitbulletID > 0 && Config.skilldata.itemData.TryGetValue(s.HitbulletID, out var hit))
        {
            // A hit skill with SpecialSkill 3 is held to being a bomb and not to standing still;
            // any other goes through StillShot. IsNamedAsShot makes the same split, so the two
            // must change together.
            if (hit.SpecialSkill == 3)
            {
                if (hit.SkillAimType != (int)SkillAimType.Bomb) e.Add($"{at}: HitbulletID {hit.Id} is a blast (SpecialSkill 3) and must be a bomb (SkillAimType 6)");
            }
            else StillShot(e, at + " HitbulletID", hit);
        }
        // Unlike a hit skill, a kill skill has no exception for blasts: whatever its SpecialSkill,
        // its projectile must be a still one.
        if (s.KillbulletID > 0 && Config.skilldata.itemData.TryGetValue(s.KillbulletID, out var kill)) StillShot(e, at + " KillbulletID", kill);
    }

    // Hit and kill projectiles are aimed at the world's origin: only a still one stays where it appears.
    private static void StillShot(List<string> e, string at, T_skilldata s)
    {
        // The missing row is tested first because the speed can only be read from a row. Speed
        // must be exactly 0: a row with 0.5 is reported, and so is a negative one.
        if (!Config.BulletEffect.itemData.TryGetValue(s.BulletId, out var row)) e.Add($"{at}: skill {s.Id} has no projectile row {s.BulletId}");
        else if (row.Speed != 0f) e.Add($"{at}: skill {s.Id}'s projectile {row.Id} must have Speed 0, or it flies to the world's origin");
    }

    private static void CheckPassive(List<string> e, T_skillpassive p)
    {
        // Leaves before the PassiveSkillItem is built from the row, and also before the effect
        // kind test at the end, so a Tallk row may hold any Passive_effect.
        if (p.Passive_type == (int)PassiveType.Tallk) return;
        var at = "T_skillpassive " + p.PassiveID;
        var item = new PassiveSkillItem(p);
        // Tests only that the key is present, not its value: a parameter given as 0 satisfies it.
        void Need(int key, string what)
        {
            if (!item.HasParam(key)) e.Add($"{at}: effect {p.Passive_effect} needs parameter {key} ({what})");
        }
        // Adds at most one finding per call. For example, a key that is absent is reported by Need
        // and the method returns; a key naming an unknown skill is reported as such; a key naming
        // a skill of another SkillAimType is reported only when bomb is true.
        void NeedSkill(int key, bool bomb)
        {
            Need(key, bomb ? "the bomb skill" : "the skill whose buffs it gives");
            if (!item.HasParam(key)) return;
            var id = item.Param(key);
            if (!Config.skilldata.itemData.TryGetValue(id, out var s)) e.Add($"{at}: parameter {key} names skill {id}, which is not in T_skilldata");
            else if (bomb && s.SkillAimType != (int)SkillAimType.Bomb) e.Add($"{at}: parameter {key} names skill {id}, which is not a bomb (SkillAimType 6)");
        }
        // The two effect enums have separate parameter enums. Cases of SkillEffectType1 below must
        // use skillId and other SkillParameter1 keys, and cases of SkillEffectType2 must use
        // triggerSkill and other SkillParameter2 keys.
        const int skillId = (int)SkillParameter1.skillID, triggerSkill = (int)SkillParameter2.trigger_skillid;
        // The labels of both enums are cast to int to share one switch, so their numbers must not
        // overlap. An effect with no case here has no parameter demanded of it; whether its number
        // exists at all is tested after the switch.
        switch (p.Passive_effect)
        {
            case (int)SkillEffectType1.hit_target_explode:
            case (int)SkillEffectType1.attack_first_add_bombl:
                NeedSkill(skillId, bomb: true);
                break;
            case (int)SkillEffectType1.kill_add_hp:
                NeedSkill(skillId, bomb: false);
                Need((int)SkillParameter1.kill_add_hp_pb, "the chance in percent");
                break;
            case (int)SkillEffectType1.hit_target_burn:
            case (int)SkillEffectType1.restore_hp_pb:
            case (int)SkillEffectType1.minus_hp_pb:
            case (int)SkillEffectType1.special4:
            case (int)SkillEffectType1.elede_bullet_surprise:
            case (int)SkillEffectType1.bcr_hurt:
            case (int)SkillEffectType1.full_hp_add_hurt:
            case (int)SkillEffectType1.attack_after_add_atk:
                NeedSkill(skillId, bomb: false);
                break;
            case (int)SkillEffectType1.continue_fire: Need((int)SkillParameter1.continue_time, "the extra shots in a row"); break;
            case (int)SkillEffectType1.together_fire: Need((int)SkillParameter1.together_time, "the extra shots side by side"); break;
            case (int)SkillEffectType1.stop_attack_has_new_atk:
            case (int)SkillEffectType1.attack_time_has_add_atk:
            case (int)SkillEffectType1.attack_time_has_add_skill:
                NeedSkill(skillId, bomb: false);
                Need((int)SkillParameter1.N_TIME, "the count or delay");
                break;
            case (int)SkillEffectType1.attack_first_add_ctrl: Need((int)SkillParameter1.N_HURT, "the damage multiplier"); break;
            case (int)SkillEffectType1.add_bombl: Need((int)SkillParameter1.Bomb_radius, "the bomb size in percent"); break;
            case (int)SkillEffectType2.hurt_add_atk_god:
            case (int)SkillEffectType2.add_buff_value:
                NeedSkill(triggerSkill, bomb: false);
                break;
            case (int)SkillEffectType2.hit_target_explode: NeedSkill(triggerSkill, bomb: true); break;
            case (int)SkillEffectType2.add_speed_atk_god:
                Need((int)SkillParameter2.change_move, "the speed bonus");
                Need((int)SkillParameter2.god_time, "the unhurt delay in seconds");
                break;
            case (int)SkillEffectType2.hit_zoomout: Need((int)SkillParameter2.zoomout_prob, "the shrink chance"); break;
        }
        if (!Enum.IsDefined((SkillEffectType1)p.Passive_effect) && !Enum.IsDefined((SkillEffectType2)p.Passive_effect))
            e.Add($"{at}: Passive_effect {p.Passive_effect} is no effect kind ({EffectKinds})");
    }

    // The numbers of SkillEffectType1 and SkillEffectType2 in runs, "-1 to 33, 1001 to 1014".
    private static string EffectKinds
    {
        // Built from the enums on each read, so the text of the finding follows them when a kind
        // is added.
        get
        {
            // Distinct and sorted order are what the loop below needs to recognise neighbours by a
            // difference of 1.
            var numbers = Enum.GetValues<SkillEffectType1>().Select(k => (int)k)
                .Concat(Enum.GetValues<SkillEffectType2>().Select(k => (int)k)).Distinct().Order().ToList();
            var runs = new List<string>();
            for (var i = 0; i < numbers.Count;)
            {
                // Stretches j to the end of the run that starts at i. With 1, 2, 3, 7 the first
                // pass ends at j = 2 and adds "1 to 3"; i becomes 3, and the lone 7 is added as a
                // plain number.
                var j = i;
                while (j + 1 < numbers.Count && numbers[j + 1] == numbers[j] + 1) j++;
                runs.Add(i == j ? numbers[i].ToString(CultureInfo.InvariantCulture) : FormattableString.Invariant($"{numbers[i]} to {numbers[j]}"));
                i = j + 1;
            }
            return string.Join(", ", runs);
        }
    }

    /// <summary>Skills the hero casts or is given: its equipment's and their upgrades, and those of the passives and tuning values.</summary>
    private static HashSet<int> HeroSideSkills()
    {
        // A set, because the same skill can be reached from several sources and should be reported
        // once. The ids are not checked for existence, so the caller must look each one up.
        var ids = new HashSet<int>();
        foreach (var q in Config.equipmentBasic.itemData.Values) ids.Add(q.Skill_id);
        foreach (var chain in Config.skillpassivelist.itemData.Values)
            foreach (var row in chain) ids.Add(row.Skillid);
        foreach (var p in Config.skillpassive.itemData.Values)
        {
            // A talk is never held and names no skill; its parameter cell need not be key|value pairs.
            if (p.Passive_type == (int)PassiveType.Tallk) continue;
            var item = new PassiveSkillItem(p);
            // Both parameter families are read whatever the passive's effect is, so a skill id
            // under either key counts as the hero's.
            ids.Add(item.Param(SkillParameter1.skillID));
            ids.Add(item.Param(SkillParameter2.trigger_skillid));
        }
        foreach (var uid in new[] { ConfigIds.ReviveSkill, ConfigIds.ContactSkill, ConfigIds.HurtBuffSkill, ConfigIds.LevelUpSkill })
            if (Config.config.itemData.TryGetValue(uid, out var row)) ids.Add(row.Value);
        var hero = Config.Role_Info.itemData.GetValueOrDefault(PlayerActor.HeroRoleId);
        // The skill id is the first number of a cell: "1201|2" gives 1201. Cells of fewer than two
        // characters, such as an empty one or "0", are skipped before the split.
        if (hero != null)
            foreach (var cell in hero.Skill.Concat(hero.Skill2))
                if (cell.Length > 1) ids.Add(MyUtil.FormaStringList(cell, '|')[0]);
        // Drops the 0 that unset columns of the sources above may have added; one removal covers
        // them all, so it must stay after the last source.
        ids.Remove(0);
        return ids;
    }

    // ----- bundles -----

    public static void CheckBundles(List<string> e, BundleIndex b)
    {
        // Goes through the projectile rows themselves, used by a skill or not. Their template is
        // named by Ico, whereas T_Effect rows further down use their Id as the name.
        foreach (var row in Config.BulletEffect.itemData.Values)
        {
            var at = $"T_BulletEffect {row.Id} (bundles/{TemplateFolder}/{row.Ico}.json)";
            if (b.ReadTemplate(TemplateFolder, row.Ico) is not { } root) e.Add($"{at}: no template {row.Ico}");
            else CheckLook(e, b, at, root);
        }
        foreach (var s in Config.skilldata.itemData.Values)
            foreach (var (component, why) in NeededComponents(s))
            {
                if (!Config.BulletEffect.itemData.TryGetValue(s.BulletId, out var row)) continue;
                // A template that cannot be read was already reported by the loop above, so it is
                // skipped here to avoid a second finding for each skill that uses it.
                if (b.ReadTemplate(TemplateFolder, row.Ico) is not { } root) continue;
                // The shape of the template is examined only when its component is present, so a
                // missing FlySkillEffect or EjectEffect gives one finding and not two.
                if (!Has(root, component))
                    e.Add($"T_skilldata {s.Id}: template {row.Ico} of its projectile row {row.Id} has no {component} ({why})");
                else if (component == nameof(FlySkillEffect) && !HasMuzzles(root))
                    e.Add($"T_skilldata {s.Id}: template {row.Ico} needs \"{FlySkillEffect.MuzzleContainer}\" with a group of muzzles");
                else if (component == nameof(EjectEffect) && !HasEmitter(root))
                    e.Add($"T_skilldata {s.Id}: template {row.Ico} needs a child \"{EjectEffect.EmitterChild}\" with a ParticleEmitter");
            }
        foreach (var fx in Config.Effect.itemData.Values)
        {
            var name = fx.Id.ToString(CultureInfo.InvariantCulture);
            var at = $"T_Effect {fx.Id} (bundles/{TemplateFolder}/{name}.json)";
            if (b.ReadTemplate(TemplateFolder, name) is not { } root) e.Add($"{at}: no template {name}");
            else
            {
                if (!Has(root, nameof(EffectPlay))) e.Add($"{at}: the template has no EffectPlay");
                CheckLook(e, b, at, root);
            }
        }
        // No table row leads to the orb, so neither loop above reaches it and it is checked by its
        // constant name.
        if (b.ReadTemplate(TemplateFolder, OrbTemplate) is not { } orb) e.Add($"bundles/{TemplateFolder}: template {OrbTemplate} is missing");
        else
        {
            if (!Has(orb, nameof(EffectPlay))) e.Add($"bundles/{TemplateFolder}/{OrbTemplate}.json: the orb has no EffectPlay");
            CheckLook(e, b, $"bundles/{TemplateFolder}/{OrbTemplate}.json", orb);
        }
    }

    /// <summary>
    /// Yields one pair for each use, so a skill can need several components on the same template
    /// root: a BulletFire skill with SpecialSkill 1 yields BulletFire and FlySkillEffect. The
    /// second item is only the reason shown in the finding.
    /// </summary>
    private static IEnumerable<(string component, string why)> NeededComponents(T_skilldata s)
    {
        if (s.BulletId <= 0) yield break;
        switch ((SkillAimType)s.SkillAimType)
        {
            case SkillAimType.BulletFire:
            case SkillAimType.SERS:
                yield return (nameof(BulletFire), "a projectile");
                break;
            case SkillAimType.Special when s.SpecialSkill == 2:
                yield return (nameof(BlackHoleEffect), "a black hole");
                break;
            case SkillAimType.Special when s.SpecialSkill == 5:
                yield return (nameof(BulletFire), "a volley");
                break;
            case SkillAimType.Bomb:
                yield return (nameof(BombEffect), "a bomb");
                break;
            case SkillAimType.Eject:
                yield return (nameof(EjectEffect), "a spray");
                break;
            case SkillAimType.Warrior:
                yield return (nameof(CollisionEffHurt), "a melee hit box");
                break;
        }
        if (s.SpecialSkill == 1) yield return (nameof(FlySkillEffect), "it drops turrets");
        // Comes after the switch because the demand depends on other rows: a skill that another
        // one names as its hit, kill or turret shot needs BulletFire whatever its own SkillAimType
        // is.
        if (IsNamedAsShot(s.Id)) yield return (nameof(BulletFire), "a hit, kill or turret projectile");
    }

    /// <summary>
    /// Scans the whole skill table for a row that points at this id, and CheckBundles causes one
    /// such scan for each skill with a projectile, so the cost grows with the square of the table.
    /// </summary>
    private static bool IsNamedAsShot(int id)
    {
        foreach (var s in Config.skilldata.itemData.Values)
        {
            if (s.KillbulletID == id || s.FlySkillid == id) return true;
            // The row looked up is the skill asked about, not the one pointing at it. A blast
            // named only as a HitbulletID is not a shot, but the same blast named as a
            // KillbulletID or FlySkillid has already returned true.
            if (s.HitbulletID == id && Config.skilldata.itemData.TryGetValue(id, out var hit) && hit.SpecialSkill != 3) return true;
        }
        return false;
    }

    /// <summary>Every sprite, clip file and default clip a template's renderers, clip players and emitters name.</summary>
    private static void CheckLook(List<string> e, BundleIndex b, string at, JsonElement node)
    {
        // Walks the node and then its children recursively. The label stays that of the template,
        // so a finding names the file but not the child node.
        foreach (var c in Components(node))
        {
            // A component without a props object names no sprite or clip, so it has nothing to
            // check.
            if (!c.TryGetProperty("props", out var props) || props.ValueKind != JsonValueKind.Object) continue;
            var type = c.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
            if (props.TryGetProperty("sprite", out var sprite) && sprite.ValueKind == JsonValueKind.String)
            {
                var (folder, name) = Split(sprite.GetString()!);
                if (!b.HasSprite(folder, name)) e.Add($"{at}: {type} names sprite \"{sprite.GetString()}\", which no atlas holds");
            }
            if (type.Equals("ClipPlayer", StringComparison.OrdinalIgnoreCase) && props.TryGetProperty("clips", out var clips) && clips.ValueKind == JsonValueKind.String)
            {
                var (folder, model) = Split(clips.GetString()!);
                // The default clip is looked up only in a clip file that exists; a missing or
                // empty defaultClip is accepted.
                if (!b.HasClipFile(folder, model)) e.Add($"{at}: no clip file {model} in bundles/{folder}");
                else if (props.TryGetProperty("defaultClip", out var clip) && clip.GetString() is { Length: > 0 } name && !b.HasClip(folder, model, name))
                    e.Add($"{at}: model {model} has no clip \"{name}\"");
            }
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) CheckLook(e, b, at, child);
    }

    /// <summary>
    /// Cuts at the last colon: "a/b:coin" gives folder "a/b" and name "coin", while "coin" alone
    /// gives an empty folder.
    /// </summary>
    private static (string folder, string name) Split(string reference)
    {
        var colon = reference.LastIndexOf(':');
        return colon < 0 ? (string.Empty, reference) : (reference[..colon], reference[(colon + 1)..]);
    }

    /// <summary>
    /// A node without a components array counts as having none, so callers need no check of their
    /// own.
    /// </summary>
    private static IEnumerable<JsonElement> Components(JsonElement node) =>
        node.TryGetProperty("components", out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// Looks at this node only, not at its children, and ignores case. Callers mostly pass nameof
    /// of a class, so renaming that class changes the type the templates must carry.
    /// </summary>
    private static bool Has(JsonElement node, string type) =>
        Components(node).Any(c => c.TryGetProperty("type", out var t) && string.Equals(t.GetString(), type, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Searches direct children only and takes the first with exactly this name, case included.
    /// </summary>
    private static JsonElement? Child(JsonElement node, string name)
    {
        if (!node.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array) return null;
        foreach (var c in children.EnumerateArray())
            if (c.TryGetProperty("name", out var n) && n.GetString() == name) return c;
        return null;
    }

    /// <summary>
    /// Expects three levels: the container under the root, groups in it, muzzles in a group. One
    /// group with one child is enough; a container whose groups are all empty fails.
    /// </summary>
    private static bool HasMuzzles(JsonElement root) =>
        Child(root, FlySkillEffect.MuzzleContainer) is { } box && box.TryGetProperty("children", out var groups)
        && groups.EnumerateArray().Any(g => g.TryGetProperty("children", out var m) && m.GetArrayLength() > 0);

    /// <summary>
    /// The emitter must sit on the named child itself; one on the root or deeper down does not
    /// count.
    /// </summary>
    private static bool HasEmitter(JsonElement root) =>
        Child(root, EjectEffect.EmitterChild) is { } child && Has(child, "ParticleEmitter");
}
