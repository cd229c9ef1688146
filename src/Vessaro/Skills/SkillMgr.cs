using System.Numerics;
using Vessaro.Engine;

namespace Vessaro;

/// <summary>The per-actor spawner of projectiles, bombs, sprays, black holes, hit boxes and bullet patterns.</summary>
public sealed class SkillMgr
{
    public PlayerAction? act;

    public void SetAct(PlayerAction owner) => act = owner;

    public void FileBullet(Transform[] pair, T_skilldata skill, PlayerAction? target, float minuDis, int angle, int top) { }

    public void FileJetBullet(Transform[] pair, T_skilldata skill, PlayerAction? target, float minuDis, int angle, int top) { }

    public void FileRandomBullet(Transform[] pair, T_skilldata skill, PlayerAction? target, float minuDis, int angle, int top) { }

    public void SetAddBulleFires(bool isTrue) { }

    public void FireBulles() { }

    public void PlayBomb(T_skilldata skillcfg, Vector3 pos, float atthp, bool isHurtBackHurt, PlayerAction? dotTraget) { }

    public void SendEjectEffect(int skillid, int randomAngle, Transform[] pair) { }

    public void SendBlackHoleEffect(T_skilldata skillcfg, Transform[] pair) { }

    public CollisionEffHurt? SendCollisionEffHurt(int skillid, Transform point) => null;

    public void FilfKillBulletID(int skillid, PlayerAction ememy) { }

    public void SendSERsSkill(T_skilldata skill) { }

    public void Clear() { }
}
