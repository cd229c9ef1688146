using Vessaro.Engine;

namespace Vessaro.Actors;

/// <summary>One probe direction of a patrolling monster with the free distance found along it.</summary>
public sealed class BodyDirection
{
    public float dis;
    public Transform? form;

    public BodyDirection() { }

    public BodyDirection(Transform form, float dis = 0f)
    {
        this.form = form;
        this.dis = dis;
    }
}
