namespace Vessaro.Run;

/// <summary>Event-room kinds: the index of the room's weighted pick over its ten event weights.</summary>
public enum LuckMapEvent
{
    Altar = 0,
    Exp = 1,
    Roulette = 2,
    Devil = 3,
    Angle = 4,
    Challenge = 5,
    Rest = 6,
    Vampire = 7,
    ExpSp = 8,
    Magic = 9,
    EndEvent = 10,
}
