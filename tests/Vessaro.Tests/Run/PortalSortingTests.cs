using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>The hero where the portal offers its action button stands before the portal, and is drawn so.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class PortalSortingTests
{
    [Theory]
    [InlineData(-1.6f)]   // walked up from the room below
    [InlineData(1.2f)]    // came round from behind the ring
    public void A_hero_offered_the_portal_is_drawn_in_front_of_it_with_its_bow_and_trinkets(float startBelow)
    {
        using var rig = new RunRig();
        rig.EnterChapter(1, RunRig.StandardLayout());
        var end = rig.Room(MapType.end);
        rig.Enter(end);
        Assert.True(rig.StepUntil(() => end.protalevent is { isCollison: true }, 5f), "the portal was not armed");
        var portal = end.protalevent!;
        var hud = MainFightCtrl.Instance.mainView!;
        var trigger = portal.GetComponent<BoxCollider2D>()!;
        var goal = RunRig.Flat(portal.transform.position) + trigger.offset;

        // The player walks on the joystick straight toward the portal's middle until its button comes up.
        rig.Hero.SetPos(new Vector3(portal.transform.position.X, portal.transform.position.Y + startBelow, 0));
        rig.Step(2);
        var offered = rig.StepUntil(() =>
        {
            var to = goal - RunRig.Flat(rig.Hero.transform.position);
            CoreMgr.Send(EventMsg.PLAYER_MOVE);
            if (to.Length() > 0.05f) CoreMgr.Send(EventMsg.PLAYER_MOVE_DIST, new MoveDataClass { pos = new Vector3(Vector2.Normalize(to).X, 0, Vector2.Normalize(to).Y), dis = 1f });
            return hud.collideId == ProtalEvent.PortalId;
        }, 6f);
        CoreMgr.Send(EventMsg.PLAYER_STOP);
        Assert.True(offered, "the portal never offered its button");

        var order = FrameRenderer.SortForDrawing(DrawRegistry.Of(rig.Session.World).World).OfType<SpriteRenderer>().ToList();
        var art = portal.transform.Find("Art")!.GetComponent<SpriteRenderer>()!;
        // What the hero is built of: the body with the worn equipment's sprites (its ground mark lies under everything).
        var heroSprites = rig.Hero.transform.Find("Body")!.GetComponentsInChildren<SpriteRenderer>().Where(s => s.isActiveAndEnabled && s.sprite != null && s.sortingLayerName == "Default").ToList();
        Assert.Contains(heroSprites, s => s.name == "body");
        Assert.True(heroSprites.Count >= 2, "the hero's equipment is not drawn");
        foreach (var s in heroSprites)
            Assert.True(order.IndexOf(s) > order.IndexOf(art), $"the hero's {s.name} is drawn behind the portal");
        Assert.Empty(rig.Problems);
    }
}
