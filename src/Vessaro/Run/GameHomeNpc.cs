/*
 * Relays enter and exit reports from the NpcCollide on the InteractObject child to CallBack,
 * adding this object's name; GameHome sets CallBack and isActive once it has the component.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Run;

/// <summary>One interaction area of the home hub, named after the screen it opens.</summary>
[TemplateComponent]
public sealed class GameHomeNpc : Component
{
    [NonSerialized] public BoxCollider2D? collide;
    [NonSerialized] public CircleCollider2D? collide1;
    [NonSerialized] public bool isActive;
    [NonSerialized] public Action<bool, string>? CallBack;

    protected override void Awake()
    {
        var interact = transform.Find("InteractObject");
        if (interact == null) return;
        collide = interact.GetComponent<BoxCollider2D>();
        collide1 = interact.GetComponent<CircleCollider2D>();
        // One collider of either shape is enough; with neither, nothing is wired to CheckCallBack.
        if (collide == null && collide1 == null) return;
        MyUtil.GetGameObjMono<NpcCollide>(interact.gameObject).CallBack = CheckCallBack;
    }

    public void CheckCallBack(bool isIn)
    {
        // The flag gates exits as well as enters, and reports arriving while it is off are
        // dropped, not queued.
        if (isActive) CallBack?.Invoke(isIn, gameObject.name);
    }

    public void SetCollideAcitve(bool on) => isActive = on;
}
