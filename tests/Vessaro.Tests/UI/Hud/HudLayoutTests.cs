using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tests.Engine;
using Vessaro.Tests.UI.Sheet;
using Vessaro.UI;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>
/// Where the fight HUD puts its mini-map, depth label and first-run help, in every window shape the game
/// scales to: clear of the room in the middle of the view and of the HUD's own controls, each help label
/// pointing at its control.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class HudLayoutTests
{
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1920, 1080 }, { 1280, 800 }, { 1024, 768 }, { 2560, 1080 } };

    private static RectF Bounds(Transform? t) => ((RectTransform)t!).WorldBounds();

    private static RectF Bounds(MainFightView hud, string path) => Bounds(hud.transform.Find(path) ?? throw new InvalidOperationException("no " + path));

    private static bool Overlap(RectF a, RectF b) => RectF.Intersect(a, b) is { Width: > 1f, Height: > 1f };

    private static bool OnScreen(RectF r, int w, int h) => r.X >= 0 && r.Y >= 0 && r.XMax <= w && r.YMax <= h;

    /// <summary>Every button of the HUD a player may press (the developer panel's aside).</summary>
    private static List<(string name, RectF rect)> Buttons(MainFightView hud) =>
        hud.GetComponentsInChildren<Button>(includeInactive: true)
            .Where(b => !IsUnder(b.transform, "TestBtn") && !IsUnder(b.transform, "GuideLayer"))
            .Select(b => (b.name, Bounds(b.transform))).ToList();

    private static bool IsUnder(Transform t, string name)
    {
        for (Transform? at = t; at != null; at = at.parent)
            if (at.name == name) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_mini_map_and_the_depth_label_keep_to_a_corner_clear_of_the_room_and_the_controls(int w, int h)
    {
        using var rig = HudRig.Open(out var hud, out _, width: w, height: h);
        hud.SetGeneralMoneyPanelShow(false);
        FightHudWindows.FillDepth();
        MainFightCtrl.Instance.SetMapDepth(3);
        CoreMgr.Send(EventMsg.PLAYER_ROOM_CHANGE, MapType.lucky);
        rig.Step();
        Assert.True(hud.smallMapView!.gameObject.activeInHierarchy);
        var map = Bounds(hud.smallMapView.transform);
        var label = Bounds(hud.mapDepth!.transform);

        // The widest room's floor, ten cells, with the camera on the room's middle (the view is 11.25 units tall);
        // the door emblems hang on its walls within it.
        var unit = h / 11.25f;
        var floor = new RectF(w / 2f - 5 * unit, 0, 10 * unit, h);
        foreach (var (what, r) in new[] { ("mini-map", map), ("depth label", label) })
        {
            Assert.True(OnScreen(r, w, h), $"{what} {r} is off a {w}x{h} screen");
            Assert.False(Overlap(r, floor), $"{what} {r} covers the room's floor {floor}");
            foreach (var control in new[] { "FightAttPanel/HpPanel", "FightAttPanel/magicBg", "joystack", "FightAttPanel/LevelPanel" })
                Assert.False(Overlap(r, Bounds(hud, control)), $"{what} {r} covers {control}");
            foreach (var (name, b) in Buttons(hud))
                Assert.False(Overlap(r, b), $"{what} {r} covers the button {name}");
        }
        Assert.False(Overlap(map, label), "the depth label lies on the mini-map");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_heal_heart_never_crosses_the_room_cleared_banner_on_its_way_to_the_hearts(int w, int h)
    {
        using var rig = HudRig.Open(out var hud, out _, width: w, height: h);
        hud.SetGeneralMoneyPanelShow(false);
        var ctrl = MainFightCtrl.Instance;
        ctrl.SetPlayerHp(5, 10);
        // A room's last kill: the banner comes up as the hero heals.
        MonsterClearCtrl.Instance.OpenWindow();
        ctrl.SetPlayerHp(7, 10);
        var banner = MonsterClearCtrl.Instance.mainView!.transform.Find("Band")!;
        var heart = hud.HpShowPanel!;
        var frames = 0;
        for (var t = 0f; t < 3.2f && heart.gameObject.activeSelf; t += 1f / 45f, frames++)
        {
            var r = Bounds(heart.transform);
            Assert.True(OnScreen(r, w, h), $"the heart {r} is off a {w}x{h} screen after {t:0.00} s");
            Assert.False(Overlap(r, Bounds(banner)), $"the heart {r} crosses the banner {Bounds(banner)} after {t:0.00} s");
            rig.Step();
        }
        Assert.True(frames > 100, "the heart landed after " + frames + " frames");
        Assert.Equal(7, hud.hpCurIconList.Count(i => i.fillAmount > 0));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_first_run_help_label_points_at_its_control_and_the_close_control_covers_no_button(int w, int h)
    {
        using var rig = HudRig.Open(out var hud, out _, helpSeen: false, width: w, height: h);
        hud.SetGeneralMoneyPanelShow(false);
        rig.Step();
        var layer = hud.guideLayer!;
        Assert.NotNull(layer);
        Button ButtonOf(int skillType) => hud.skillbtnList.First(b => b.GetSkill?.Skill_type == skillType).GetComponent<Button>()!;
        var controls = new Dictionary<string, RectF>
        {
            ["Joy"] = Bounds(hud, "joystack"),
            ["Map"] = Bounds(hud, "SmallMapViewPanel"),
            ["Weapon"] = Bounds(ButtonOf((int)SkillType.Basics).transform),
            ["Hand"] = Bounds(ButtonOf((int)SkillType.BreakOut).transform),
            ["Head"] = Bounds(ButtonOf((int)SkillType.Sub).transform),
            ["Hp"] = Bounds(hud, "FightAttPanel/HpPanel"),
            ["Magic"] = Bounds(hud, "FightAttPanel/magicBg"),
            ["Level"] = Bounds(hud, "FightAttPanel/LevelPanel/LvBg"),
        };
        var scale = MathF.Min(w / 1920f, h / 1080f);
        var bubbles = new List<(string name, RectF rect)>();
        foreach (var (path, _) in GuideLayer.Hints)
        {
            var name = path.Split('/')[0];
            var bubble = (RectTransform)layer.transform.Find(name)!;
            var rect = bubble.WorldBounds();
            Assert.True(OnScreen(rect, w, h), $"{name} {rect} is off a {w}x{h} screen");
            // The arrow's tip, followed along its point for a short way, reaches the control it names.
            var arrow = ((RectTransform)bubble.Find("Arrow")!).WorldQuad();
            var up = Vector2.Normalize(arrow.TL - arrow.BL);
            var tip = (arrow.TL + arrow.TR) / 2;
            var target = controls[name];
            Assert.True(Enumerable.Range(0, 60).Any(k => target.Contains(tip + up * (k * scale))), $"{name}'s arrow at {tip} pointing {up} misses its control {target}");
            foreach (var (other, c) in controls)
                Assert.False(Overlap(rect, c), $"{name} {rect} covers the control of {other}");
            bubbles.Add((name, rect));
        }
        // The note on the back key points at nothing and stands where its place rule says, which every
        // control and button keeps clear of, and so does every piece of the HUD at home.
        var note = ((RectTransform)layer.transform.Find(GuideLayer.BackNote)!).WorldBounds();
        var area = BackNoteArea(w, h);
        Assert.True(Near(note, area), $"the back key's note {note} is not where GuideLayer.BackNoteArea says, {area}");
        Assert.True(OnScreen(note, w, h), $"the back key's note {note} is off a {w}x{h} screen");
        foreach (var (other, c) in controls.Select(kv => (kv.Key, kv.Value)).Concat(Buttons(hud)))
            Assert.False(Overlap(area, c), $"the control of {other} {c} stands under the back key's note, in GuideLayer.BackNoteArea {area}");
        bubbles.Add((GuideLayer.BackNote, note));
        foreach (var (a, ra) in bubbles)
        foreach (var (b, rb) in bubbles)
            if (string.CompareOrdinal(a, b) < 0) Assert.False(Overlap(ra, rb), $"the labels {a} and {b} overlap");
        var close = Bounds(layer.CloseButton!.transform);
        Assert.True(OnScreen(close, w, h));
        foreach (var (name, b) in Buttons(hud))
            Assert.False(Overlap(close, b), $"the close control {close} covers the button {name} {b}");

        hud.SetGeneralMoneyPanelShow(true);
        rig.Step();
        foreach (var piece in MainFightView.HomePieces)
            if (hud.transform.Find(piece.Path) is { gameObject.activeInHierarchy: true } node)
                Assert.False(Overlap(area, Bounds(node)), $"{piece.Name} (\"{piece.Path}\") {Bounds(node)} stands under the back key's note, in GuideLayer.BackNoteArea {area}");
    }

    /// <summary>The screen rectangle of the back key's note's place: its units from the top-right corner, scaled as the HUD is.</summary>
    private static RectF BackNoteArea(int w, int h)
    {
        var k = UIManager.Instance!.canvas!.scaleFactor;
        var a = GuideLayer.BackNoteArea;
        return new RectF(w + a.X * k, h + a.Y * k, a.Width * k, a.Height * k);
    }

    private static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) <= 1f && MathF.Abs(a.Y - b.Y) <= 1f && MathF.Abs(a.XMax - b.XMax) <= 1f && MathF.Abs(a.YMax - b.YMax) <= 1f;
}
