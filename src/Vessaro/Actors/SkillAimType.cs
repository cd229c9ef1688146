namespace Vessaro.Actors;

/// <summary>How a skill row is cast (the integer column <c>T_skilldata.SkillAimType</c>).</summary>
public enum SkillAimType
{
    Self = 0,
    BulletFire = 1,
    FullScreenHit = 2,
    Special = 3,
    Flash = 4,
    Collide = 5,
    Bomb = 6,
    Eject = 7,
    Warrior = 8,
    NearHurt = 9,
    SERS = 10,
}
