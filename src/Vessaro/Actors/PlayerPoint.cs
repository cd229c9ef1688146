using Vessaro.Engine;

namespace Vessaro.Actors;

/// <summary>Named body points that a role template may mark; nothing in the game reads them.</summary>
[TemplateComponent]
public sealed class PlayerPoint : Component
{
    public GameObject? head;
    public GameObject? leftHand;
    public GameObject? rightHand;
    public GameObject? leftFoot;
    public GameObject? rightFoot;
    public GameObject? body;
}
