namespace Vessaro.Engine;

/// <summary>What the frame loop asks of the physics layer.</summary>
public interface IPhysicsStep
{
    /// <summary>Advances the simulation by <paramref name="dt"/> scaled seconds (never called with 0).</summary>
    void Simulate(float dt);

    /// <summary>Delivers the contact and trigger callbacks found since the last call (every frame).</summary>
    void DispatchCallbacks();
}
