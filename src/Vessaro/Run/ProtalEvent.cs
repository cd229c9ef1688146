/*
 * Listens for the player's selection event while enabled and turns physics contacts into messages
 * carrying the portal's id. Trigger and collision callbacks share Enter and Leave, so both kinds
 * of contact are handled alike. A selection comes back through BackSel, which acts only while
 * isCollison is set, so isShowCollison(true) has to come first.
 */
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;

namespace Vessaro.Run;

/// <summary>The exit portal of the end room: once shown and armed, selecting it leads on, once.</summary>
[TemplateComponent]
public sealed class ProtalEvent : Component, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
{
    public const int PortalId = 1000;

    [NonSerialized] public bool isCollison;

    private bool listening;

    public void isShowCollison(bool armed) => isCollison = armed;

    protected override void OnEnable()
    {
        // The flag pairs each Listen with one Unlisten, even if enabling or disabling repeats.
        if (listening) return;
        listening = true;
        CoreMgr.Listen(EventMsg.PLAYER_CTRL_SEL, BackSel);
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        listening = false;
        CoreMgr.Unlisten(EventMsg.PLAYER_CTRL_SEL, BackSel);
    }

    /// <summary>
    /// After a disable the flag is already false and this does nothing; otherwise it ends the
    /// subscription.
    /// </summary>
    protected override void OnDestroy() => OnDisable();

    // Only the hero steps into the portal; monsters and shots passing through offer nothing.
    private static bool IsHero(Collider2D? other) => other != null && SceneObject.IsAlive(other) && LayerMask.LayerToName(other.gameObject.layer) == "player";

    void ITriggerEnter2D.OnTriggerEnter2D(Collider2D other) => Enter(other);

    void ICollisionEnter2D.OnCollisionEnter2D(Collision2D collision) => Enter(collision.collider);

    void ITriggerExit2D.OnTriggerExit2D(Collider2D other) => Leave(other);

    void ICollisionExit2D.OnCollisionExit2D(Collision2D collision) => Leave(collision.collider);

    private void Enter(Collider2D other)
    {
        if (isCollison && IsHero(other)) CoreMgr.Send(EventMsg.ENTER_MAP_EVENT, PortalId);
    }

    private void Leave(Collider2D other)
    {
        // Not gated on isCollison, so the hero's leaving is announced even after the portal is
        // disarmed.
        if (IsHero(other)) CoreMgr.Send(EventMsg.EXIT_NPC_EVENT, PortalId);
    }

    public void BackSel(string e, object? data)
    {
        if (!SceneObject.IsAlive(this) || data == null || data is string || !isCollison || !MyUtil.IsInt(data)) return;
        // Selections with another id end here: 999 returns, 1000 goes on.
        if (Convert.ToInt32(data, System.Globalization.CultureInfo.InvariantCulture) != PortalId) return;
        MainGameMgr.instance.OutGameMap();
        CoreMgr.Send(EventMsg.EXIT_NPC_EVENT, PortalId);
        // A further selection now stops at the first check until the flag is set again.
        isCollison = false;
    }
}
