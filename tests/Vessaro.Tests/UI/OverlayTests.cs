/*
 * Tests the overlays that MainGameMgr creates over world points: hit numbers, monster health bars,
 * warnings and spawn marks. Most tests take a rig and an inactive factory from Scene, add an
 * overlay at a Point, step the clock just short of and just past a time limit, and read the active
 * nodes. LastNumber and Drawn turn the newest hit number into a node, colour and size that can be
 * compared. Finished overlays are deactivated and reused, so several tests check that nothing of
 * the earlier use remains. The caller of Scene owns the rig and must dispose it.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tables;
using Vessaro.Tests.Engine;
using Vessaro.UI;

namespace Vessaro.Tests.UI;

/// <summary>The overlays that follow the world: hit numbers, monster bars, warning and spawn marks.</summary>
[Collection(WorldCollection.Name)]
public sealed class OverlayTests
{
    private static (GameRig rig, MainGameMgr factory) Scene()
    {
        var rig = WindowRig.ForWindows();
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().orthographicSize = 5.625f;
        _ = UIManager.Instance!.Parent; // the layers, as after the first window
        var host = new GameObject("MainMgr");
        // The host is switched off before the component is added, so MainGameMgr does not wake and
        // start a run; its Add methods work all the same.
        host.SetActive(false);
        return (rig, host.AddComponent<MainGameMgr>());
    }

    private static Transform Point(float x, float y)
    {
        var go = new GameObject("point");
        go.transform.position = new Vector3(x, y, 0);
        return go.transform;
    }

    /// <summary>
    /// Takes the last active number under the tips layer as the newest. Call it straight after
    /// AddPlayHurt, before time passes: numbers that have finished are inactive and are not found.
    /// </summary>
    private static HurtMessPlay LastNumber() =>
        UIManager.Instance!.GetTipsLayer!.gameObject.GetComponentsInChildren<HurtMessPlay>().Last();

    /// <summary>
    /// Types 1 to 4 select the node hurt_N and type 5 the heal node. A ctr above 1 puts "c" before
    /// the digits, even in place of a heal's plus sign. For value 0 the ctr decides: -1 shows the
    /// Bolck node and 1 the Miss node, neither with a text to check. Node names must match the
    /// prefab's spelling.
    /// </summary>
    [Theory]
    [InlineData(120, 4, 1.5f, "Body/hurt_4", "c120")]
    [InlineData(30, 5, 1f, "Body/addhp", "+30")]
    [InlineData(30, 5, 2f, "Body/addhp", "c30")]
    [InlineData(77, 1, 1f, "Body/hurt_1", "77")]
    [InlineData(0, 2, -1f, "Body/Bolck", null)]
    [InlineData(0, 2, 1f, "Body/Miss", null)]
    public void A_hit_number_shows_its_style_and_text_then_goes_back_to_the_pool(int value, int type, float ctr, string shown, string? text)
    {
        var (rig, factory) = Scene();
        using (rig)
        {
            factory.AddPlayHurt(Point(1, 1), value, type, ctr);
            var number = LastNumber();
            var body = number.transform.Find("Body")!;
            // Comparing the whole list of active children also catches a second style left
            // switched on.
            Assert.Equal([shown.Split('/')[1]], body.Children.Where(c => c.gameObject.activeSelf).Select(c => c.name));
            if (text != null)
            {
                var label = number.transform.Find(shown)!.gameObject.GetComponent<Vessaro.Engine.UI.Text>()!;
                // The numbers' face draws the critical "c" as a burst; in any other face the letter shows.
                Assert.Equal((text, Vessaro.Engine.UI.FontFaces.Numbers), (label.text, label.font));
            }
            var p = OverlayPlacement.ToUI(new Vector3(1, 1, 0));
            var at = ((RectTransform)number.transform).anchoredPosition;
            // The number stands to the upper right of its point, and any offset within 31 to 120
            // across and 10 to 59 up is accepted.
            Assert.InRange(at.X - p.X, 31, 120);
            Assert.InRange(at.Y - p.Y, 10, 59);

            // Still showing at 1.45 seconds and gone by 1.85, so its lifetime lies between the
            // two.
            rig.StepSeconds(1.45f);
            Assert.True(number.gameObject.activeSelf);
            rig.StepSeconds(0.4f);
            Assert.False(number.gameObject.activeSelf);     // free for the pool again
            Assert.Empty(rig.Log.Errors);
        }
    }

    /// <summary>The text a number shows and the colour and size it is drawn in.</summary>
    private static (string node, Color color, int size) Drawn(HurtMessPlay number)
    {
        // Single makes the helper throw when no style node, or more than one, is active.
        var text = number.transform.Find("Body")!.Children.Single(c => c.gameObject.activeSelf).GetComponent<Vessaro.Engine.UI.Text>()!;
        return (text.name, text.color, text.fontSize);
    }

    /// <summary>
    /// The largest difference in any one channel, alpha left out: (1, 0.8, 0.2) against (0.9, 0.3,
    /// 0.2) gives 0.5.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    [Fact]
    public void Damage_the_hero_takes_and_critical_hits_each_read_apart_from_a_plain_hit_of_any_attribute()
    {
        var (rig, factory) = Scene();
        using (rig)
        {
            (string node, Color color, int size) Show(int type, float ctr, bool toHero)
            {
                // No time passes between calls, so earlier numbers stay active and each call must
                // add a new one for LastNumber to find.
                factory.AddPlayHurt(Point(0, 0), 161, type, ctr, toHero);
                return Drawn(LastNumber());
            }
            var heal = Show(HurtMessPlay.Heal, 1f, true);
            var taken = new List<Color>();
            for (var type = 1; type <= 4; type++)
            {
                var plain = Show(type, 1f, false);
                var crit = Show(type, 1.5f, false);
                var hurt = Show(type, 1f, true);
                var hurtCrit = Show(type, 2f, true);
                // The style node follows the attribute alone; critical and hero hits change only
                // colour and size on it.
                Assert.All(new[] { crit, hurt, hurtCrit }, n => Assert.Equal(plain.node, n.node));
                // A critical hit: a third larger at least, and visibly nearer gold than the plain hit.
                Assert.True(crit.size >= plain.size * 1.3f, $"attribute {type}: a critical hit of {crit.size} beside a plain one of {plain.size}");
                Assert.True(Distance(crit.color, plain.color) > 0.15f, $"attribute {type}: a critical hit in {crit.color} beside a plain one in {plain.color}");
                Assert.True(Distance(crit.color, HurtStyle.CriticalWarmth) < Distance(plain.color, HurtStyle.CriticalWarmth), $"attribute {type}: the critical hit is no warmer");
                // A hit on the hero: its own colour, apart from every attribute's and the heal's; critical, larger.
                Assert.Equal(plain.size, hurt.size);
                Assert.True(hurtCrit.size > hurt.size);
                Assert.Equal(hurt.color, hurtCrit.color);
                taken.Add(hurt.color);
            }
            // Four attributes must leave one distinct colour, so damage taken looks the same
            // whatever caused it.
            Assert.Single(taken.Distinct());
            for (var type = 1; type <= 4; type++)
                Assert.True(Distance(taken[0], Show(type, 1f, false).color) > 0.25f, $"the hero's colour {taken[0]} is near attribute {type}'s");
            Assert.True(Distance(taken[0], heal.color) > 0.25f);
            Assert.Empty(rig.Log.Errors);
        }
    }

    [Fact]
    public void The_hero_s_own_hurt_numbers_read_as_damage_taken_and_a_monster_s_as_damage_dealt()
    {
        // Uses a real run instead of Scene, because what is tested is that the hero's and the
        // monster's own CheckHurtInfo pass the right side on to the number.
        using var rig = new Vessaro.Tests.Run.RunRig();
        rig.EnterChapter(1, Vessaro.Tests.Run.RunRig.StandardLayout());
        rig.Hero.CheckHurtInfo(12, 1f, 1);
        Assert.Equal(HurtStyle.TakenColor, Drawn(LastNumber()).color);
        var room = rig.Rooms(MapType.monster).First();
        rig.Enter(room);
        // Monsters are not ready on entering the room, so up to 6 seconds are stepped until one
        // is.
        Assert.True(rig.StepUntil(() => room.GetMonster.Any(m => m.isReady), 6f));
        room.GetMonster.First(m => m.isReady).CheckHurtInfo(12, 1f, 1);
        Assert.NotEqual(HurtStyle.TakenColor, Drawn(LastNumber()).color);
    }

    [Fact]
    public void A_pooled_number_back_from_a_critical_hit_on_the_hero_draws_a_plain_hit_plainly()
    {
        var (rig, factory) = Scene();
        using (rig)
        {
            factory.AddPlayHurt(Point(0, 0), 88, 4, 1f);
            var plain = Drawn(LastNumber());
            factory.AddPlayHurt(Point(0, 0), 88, 4, 2f, toHero: true);
            var used = LastNumber();
            Assert.NotEqual(plain, Drawn(used));
            // Two seconds outlast a number's life, so both the plain and the critical one are
            // free. The next hit may then take either.
            rig.StepSeconds(2f);
            Assert.False(used.gameObject.activeSelf);
            // The true argument includes inactive objects; without it the loop would find nothing
            // and prove nothing.
            foreach (var n in UIManager.Instance!.GetTipsLayer!.gameObject.GetComponentsInChildren<HurtMessPlay>(true)) Assert.False(n.gameObject.activeSelf);

            factory.AddPlayHurt(Point(0, 0), 88, 4, 1f);
            Assert.Equal(plain, Drawn(LastNumber()));
        }
    }

    [Fact]
    public void Hit_numbers_that_share_a_text_slot_each_read_as_themselves()
    {
        using var rig = new GameRig();
        // 77 and 333 share a slot, as do -1 and 255; each takes the slot back in turn.
        foreach (var v in new[] { 77, 333, 77, -1, 255, 0, 333, int.MinValue, -1 })
        {
            var n = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((n, "c" + n, "+" + n), (NumberTexts.Of(v), NumberTexts.Crit(v), NumberTexts.Heal(v)));
        }
        // The same instance must come back, which shows that a repeated value is served from its
        // slot and not formatted again.
        Assert.Same(NumberTexts.Of(120), NumberTexts.Of(120));
    }

    [Fact]
    public void A_monster_bar_reveals_after_half_a_second_empties_on_death_and_starts_full_when_reused()
    {
        var (rig, factory) = Scene();
        using (rig)
        {
            var monster = Point(-2, 0);
            var bar = factory.AddGameHpPanel(monster)!;
            Assert.False(bar.hpImg!.gameObject.activeSelf);
            rig.StepSeconds(0.55f);
            Assert.True(bar.hpImg.gameObject.activeSelf && bar.Bg!.activeSelf);
            Assert.Equal(OverlayPlacement.ToUI(monster) + FlowHpPanel.Offset, ((RectTransform)bar.transform).anchoredPosition);

            // The fill moves towards its target over time, so the bar is given 1.1 seconds before
            // 50 of 100 is read as 0.5.
            bar.SetShowHp(50, 100);
            rig.StepSeconds(1.1f);
            Assert.Equal(0.5f, bar.hpImg.fillAmount, 3);
            // Zero starts the dying, and the 80 that follows must not revive the bar, or it would
            // still be active 1.1 seconds later.
            bar.SetShowHp(0, 100);
            bar.SetShowHp(80, 100);                          // ignored: the bar is already dying
            rig.StepSeconds(1.1f);
            Assert.False(bar.gameObject.activeSelf);

            var again = factory.AddGameHpPanel(Point(2, 0))!;
            // Getting the same object back proves the reuse; the lines after it check that fill,
            // visibility and isDie were all reset for the new target.
            Assert.Same(bar, again);
            Assert.Equal(1f, again.hpImg!.fillAmount);
            Assert.False(again.hpImg.gameObject.activeSelf);
            Assert.False(again.isDie);
        }
    }

    [Fact]
    public void A_warning_cut_short_within_three_tenths_never_shows_and_a_spawn_mark_lasts_the_whole_seconds_of_its_setting()
    {
        var (rig, factory) = Scene();
        using (rig)
        {
            var warn = factory.AddGameWarnPanel(Point(0, 0))!;
            warn.IsShowWarn(true);
            rig.StepSeconds(0.2f);
            warn.IsShowWarn(false);
            var shown = false;
            // Looks after every frame, since a warning that flashed up and vanished would be
            // missed by one look at the end.
            for (var i = 0; i < 30; i++) { rig.Step(); shown |= warn.warn!.activeSelf; }
            Assert.False(shown);
            warn.IsShowWarn(true);
            rig.StepSeconds(0.35f);
            Assert.True(warn.warn!.activeSelf);

            // 250 hundredths are 2.5 seconds, of which only the whole 2 count: the mark is there
            // at 1.95 and gone at 2.05. The setting is written before the mark is created.
            GameRig.SetConfig(ConfigIds.SpawnMarkerHundredths, 250);
            var mark = factory.AddGameMonsterBornPanel(Point(1, 1))!;
            rig.StepSeconds(1.95f);
            Assert.True(mark.gameObject.activeSelf);
            rig.StepSeconds(0.1f);
            Assert.False(mark.gameObject.activeSelf);
        }
    }
}
