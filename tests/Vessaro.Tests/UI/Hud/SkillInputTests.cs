using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Input;
using Vessaro.Engine.UI;
using Vessaro.Run;
using Vessaro.Tests.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.UI.Hud;

/// <summary>
/// The skill buttons in the real first fight, pressed with the mouse through the HUD and with their keys:
/// a release fires whenever the button is ready, the cooldown in between is shown on the button, and each
/// key presses, holds and releases its button as the mouse does.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class SkillInputTests
{
    private sealed class Fight : IDisposable
    {
        public readonly RunRig Rig = new();
        public readonly List<(int skill, int type)> Casts = new();
        public MainFightView Hud => MainFightCtrl.Instance.mainView!;
        public SyntheticInputSource Input => Rig.Session.Input;

        public Fight()
        {
            Rig.EnterChapter(1, RunRig.StandardLayout());
            var room = Rig.Rooms(MapType.monster).First(r => r.mapdata!.isTruePath && r.mapdata.posType == 2);
            Rig.Enter(room);
            Assert.True(Rig.StepUntil(() => room.GetMonster.Any(m => m.isReady), 6f), "no monster came");
            // The hero outlives the fight; what is looked at is the buttons.
            Rig.Hero.roleCfg!.HP = 1_000_000;
            Rig.Hero.currHp = Rig.Hero.playerData!.MaxHp;
            var cast = SkillBtnView.attack;
            SkillBtnView.attack = (skill, type, used) =>
            {
                Casts.Add((skill?.Id ?? 0, type));
                cast?.Invoke(skill, type, used);
            };
        }

        public Vector2 Centre(SkillBtnView button)
        {
            var b = ((RectTransform)button.transform).WorldBounds();
            return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Held_with_the_mouse_the_basic_attack_fires_on_release_and_its_cooldown_shows_grey_under_the_ring()
    {
        using var fight = new Fight();
        var rig = fight.Rig;
        var button = fight.Hud.skillbtnList[0];
        var at = fight.Centre(button);
        var cooldown = button.GetSkill!.Skill_cd;

        fight.Input.Press(at);
        rig.StepSeconds(1f);
        Assert.Empty(fight.Casts);
        fight.Input.Release();
        rig.Step();
        Assert.Equal([(button.GetSkill.Id, 0)], fight.Casts);
        Assert.Equal(ActorStateType.ATTACK, rig.Hero.getNowStateType());
        Assert.True(button.IsGrey, "a cooling button is drawn as if ready");
        Assert.True(button.Mask!.fillAmount > 0.9f);

        // A click while it cools is lost, and the button says so until the ring has run out.
        rig.StepSeconds(cooldown * 0.3f);
        fight.Input.Press(at);
        rig.Step();
        fight.Input.Release();
        rig.Step();
        Assert.Single(fight.Casts);
        Assert.True(button.IsGrey);
        Assert.InRange(button.Mask.fillAmount, 0.05f, 0.8f);

        Assert.True(rig.StepUntil(() => button.isOkAtk, cooldown), "the cooldown did not end");
        Assert.False(button.IsGrey);
        Assert.Equal(0f, button.Mask.fillAmount, 2);
        fight.Input.Press(at);
        rig.Step();
        fight.Input.Release();
        rig.Step();
        Assert.Equal(2, fight.Casts.Count);
        Assert.Empty(rig.Problems);
    }

    [Theory]
    [InlineData(KeyCode.Space, 0)]
    [InlineData(KeyCode.J, 0)]
    [InlineData(KeyCode.K, 1)]
    [InlineData(KeyCode.L, 2)]
    public void Each_skill_key_presses_holds_and_releases_its_button_as_the_mouse_does(KeyCode key, int index)
    {
        using var fight = new Fight();
        var rig = fight.Rig;
        var button = fight.Hud.skillbtnList[index];
        Assert.False(button.isDisabled);

        fight.Input.KeyDown(key);
        rig.StepSeconds(0.5f);
        Assert.Empty(fight.Casts);
        fight.Input.KeyUp(key);
        rig.Step();
        // One cast, of this button's skill, as its release; the other buttons were left alone.
        Assert.Equal([(button.GetSkill!.Id, 0)], fight.Casts);
        Assert.All(fight.Hud.skillbtnList.Where(b => b != button), b => Assert.True(b.isOkAtk));
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_key_reaches_a_button_only_where_a_click_would_and_at_a_contact_presses_the_action_button()
    {
        using var fight = new Fight();
        var rig = fight.Rig;
        var input = fight.Input;
        void Tap(KeyCode key)
        {
            input.KeyDown(key);
            rig.Step();
            input.KeyUp(key);
            rig.Step();
        }

        // Under the options window the buttons cannot be clicked, nor keyed.
        OptionCtrl.Instance.OpenWindow();
        rig.Step(3);
        Tap(KeyCode.J);
        Tap(KeyCode.K);
        Assert.Empty(fight.Casts);
        OptionCtrl.Instance.Close();
        rig.Step(3);

        // A key held as a choice window takes the HUD lets go without a cast.
        input.KeyDown(KeyCode.Space);
        rig.Step();
        MainFightCtrl.Instance.SetIsOpenEventView(true);
        rig.Step();
        input.KeyUp(KeyCode.Space);
        rig.Step();
        MainFightCtrl.Instance.SetIsOpenEventView(false);
        rig.Step();
        Assert.Empty(fight.Casts);

        // Where the action button takes the basic attack's place, its keys press the action button.
        var selected = new List<object?>();
        CoreMgr.Listen(EventMsg.PLAYER_CTRL_SEL, (_, data) => selected.Add(data));
        CoreMgr.Send(EventMsg.ENTER_MAP_EVENT, ProtalEvent.PortalId);
        rig.Step();
        Tap(KeyCode.Space);
        Assert.Equal([ProtalEvent.PortalId], selected);
        Tap(KeyCode.K);
        Assert.Empty(fight.Casts);
        Assert.Empty(rig.Problems);
    }
}
