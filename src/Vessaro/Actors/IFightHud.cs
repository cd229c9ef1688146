using Vessaro.Skills;

namespace Vessaro.Actors;

/// <summary>
/// What the fight shows on the HUD and reads from it: the hero's bars, the boss bars, the HUD itself and
/// the first-run help over it during the boss zoom, whether the joystick is held, the skill buttons a
/// passive may change, and the part of the screen its pieces leave free, which the camera keeps the hero in. The HUD's controller is it; the fight reaches it through <see cref="FightHud"/>.
/// </summary>
public interface IFightHud
{
    /// <summary>True while the player steers with the joystick.</summary>
    bool drag { get; }

    void SetShow(bool isShow);

    /// <summary>Shows or hides the first-run help layer the HUD places.</summary>
    void SetGuideShow(bool isShow);

    void SetPlayerHp(float now, float top);

    void SetPlayerMagic(float now, float top);

    void SetShowBossHpView(bool isshow, string boosname);

    void SetShowBossHp(int now, int top);

    void SetShowBossHpView2(bool isShow, string boosname);

    void SetShowBossHp2(float now, float top);

    void IsShowBossName(bool isShow);

    void IsShowBossName2(bool isShow);

    /// <summary>The skill buttons, in their order on the HUD; empty while it is not open.</summary>
    IReadOnlyList<ISkillSlot> SkillSlots { get; }

    /// <summary>
    /// The span across the screen (pixels from its left) that the HUD's shown pieces leave free between two
    /// heights (pixels from its bottom); the whole width while the HUD is not open.
    /// </summary>
    (float left, float right) ClearSpan(float bottom, float top);
}
