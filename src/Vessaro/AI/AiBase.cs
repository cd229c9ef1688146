namespace Vessaro;

/// <summary>A monster's AI: its states, skill choice and the half-health switch.</summary>
public sealed class AiBase
{
    public enum EVENTS
    {
        LOOKTO = 0,
        ATTACK = 1,
        MOVE = 2,
        PATROL = 3,
        STAND = 4,
        BACK = 5,
        Die = 6,
    }

    public PlayerAction action;
    public PlayerAction? target;

    public AiBase(PlayerAction owner) => action = owner;

    public void ChangeState(EVENTS key) { }
    public void OnUpdate(float deltaTime) { }
    public void SetSkill(string[] skill, string[] skill2) { }
    public void SetSpecialSkill(int first, int changeFirst) { }
    public void GetReady() { }
    public void SetTarget(PlayerAction? t) => target = t;
    public void RemoveBossEff() { }
    public void Clear() { }
}
