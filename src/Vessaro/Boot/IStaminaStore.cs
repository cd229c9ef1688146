namespace Vessaro.Boot;

/// <summary>What the stamina regeneration ticker reads and changes in the player profile.</summary>
public interface IStaminaStore
{
    /// <summary>Profile stamp of the last regenerated point.</summary>
    int GetLastStaminaTime();

    /// <summary>Current stamina.</summary>
    int pow { get; }

    bool CheckIsMaxStamina();

    /// <summary>Adds points, moves the regeneration stamp on and announces "UPDATE_STAMINA".</summary>
    void AddStamina(int add);
}
