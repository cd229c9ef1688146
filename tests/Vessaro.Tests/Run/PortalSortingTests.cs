using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Windows;

namespace Vessaro.Tests.Run;

/// <summary>
/// The portal offers its action button wherever the hero stands against it, in front of the ring or
/// behind it, and the player always sees the hero there: drawn in front of the ring, or behind a faded one.
/// </summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class PortalSortingTests
{
    private static MapDtls ArmedEndRoom(RunRig rig)
    {
        rig.EnterChapter(1, RunRig.StandardLayout());
        var end = rig.Room(MapType.end);
        rig.Enter(end);
        Assert.True(rig.StepUntil(() => end.protalevent is { isCollison: true }, 5f), "the portal was not armed");
        return end;
    }

    /// <summary>The alpha the sprite goes into the frame with.</summary>
    private static float DrawnAlpha(SpriteRenderer s)
    {
        var list = new DrawList();
        ((IWorldDrawable)s).Draw(list);
        return list.Commands[0].Color.a;
    }

    [Theory]
    // Where the hero's feet stand, from the portal's point (its ring's foot line is 0.3 below it).
    [InlineData(0f, -1.2f, true, false)]     // before the dais
    [InlineData(0f, -0.5f, true, false)]     // on its front half
    [InlineData(0f, 0.05f, true, true)]      // just above the ring's foot: behind the ring
    [InlineData(0.4f, 0.4f, true, true)]     // behind it, a little aside
    [InlineData(0.95f, 0.1f, true, false)]   // at the ring's side, mostly clear of it
    [InlineData(0f, 1.4f, false, false)]     // well behind, the head above the ring
    [InlineData(0f, -2.2f, false, false)]    // well before it
    [InlineData(2.6f, 0f, false, false)]     // beside it
    public void The_portal_offers_its_button_where_the_hero_touches_it_and_fades_only_while_it_hides_the_hero(float dx, float dy, bool offered, bool hidden)
    {
        using var rig = new RunRig();
        var portal = ArmedEndRoom(rig).protalevent!;
        var hud = MainFightCtrl.Instance.mainView!;
        var art = portal.transform.Find("Art")!.GetComponent<SpriteRenderer>()!;
        var heroSprites = rig.Hero.transform.Find("Body")!.GetComponentsInChildren<SpriteRenderer>()
            .Where(s => s.isActiveAndEnabled && s.sprite != null && s.sortingLayerName == "Default").ToList();
        Assert.True(heroSprites.Count >= 2, "the hero's equipment is not drawn");

        var p = portal.transform.position;
        rig.Hero.SetPos(new Vector3(p.X + 4f, p.Y - 3f, 0));
        rig.StepSeconds(0.3f);
        Assert.NotEqual(ProtalEvent.PortalId, hud.collideId);
        rig.Hero.SetPos(new Vector3(p.X + dx, p.Y + dy, 0));
        rig.StepSeconds(0.4f);

        Assert.Equal(offered, hud.collideId == ProtalEvent.PortalId);
        Assert.Equal(offered, hud.npcTouch!.activeSelf);
        var order = FrameRenderer.SortForDrawing(DrawRegistry.Of(rig.Session.World).World).OfType<SpriteRenderer>().ToList();
        // Before the ring's foot line the whole hero, bow and trinkets with it, is drawn in front of the ring.
        Assert.Equal(dy < -0.3f, heroSprites.All(s => order.IndexOf(s) > order.IndexOf(art)));
        if (hidden) Assert.True(DrawnAlpha(art) <= 0.5f, "the hero is hidden behind the portal");
        else Assert.Equal(art.drawnColor.a, DrawnAlpha(art));   // the ring as it is, where it hides no one

        // Pressing the button where it shows leads on.
        if (offered)
        {
            CoreMgr.Send(EventMsg.PLAYER_CTRL_SEL, ProtalEvent.PortalId);
            Assert.False(portal.isCollison);
        }
        Assert.Empty(rig.Problems);
    }
}
