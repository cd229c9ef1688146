namespace Vessaro.Actors;

/// <summary>Keys of an actor's action states; RUN, PATOR, ESCAPE and SPECIAL key the wander controller's.</summary>
public enum ActorStateType
{
    IDLE = 0,
    MOVE = 1,
    RUN = 2,
    WALK = 3,
    SKILL = 4,
    LOOK = 5,
    PATOR = 6,
    ESCAPE = 7,
    SPECIAL = 8,
    ATTACK = 9,
    HURT = 10,
    FALSHATK = 11,
    DUMPATK = 12,
    DIE = 13,
    SERSSKILL = 14,
}
