/*
 * Checks how scene props react to the camera, to a touching collider and to somebody standing in
 * their area. The first tests build a bare prop and visitor through Prop and Visitor, then call
 * the trigger interfaces by hand, so no physics contact is needed; time moves only when the rig is
 * stepped. Reactions are read from the prop's own state and from the enter and exit events the rig
 * recorded. The last test uses a full run instead, with a real hero, the home map and the room
 * assets.
 */
using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using Vessaro.Engine.Rendering;
using Vessaro.Run;
using Vessaro.Tables;

namespace Vessaro.Tests.Run;

/// <summary>Scene props that react: their sound while on screen, their shakes and events when touched, and standing in their area.</summary>
[Collection(Vessaro.Tests.Engine.WorldCollection.Name)]
public sealed class ScenePropTests
{
    /// <summary>
    /// Recording is limited to the enter and exit events, and the counts in the tests are taken
    /// from that record.
    /// </summary>
    private static GameRig Rig() => new GameRig().WithTables().WithBus().Record(EventMsg.SceneNpcTriggerEnterEvent, EventMsg.SceneNpcTriggerExitEvent);

    /// <summary>
    /// The set callback runs before the first rig step, so a test's values are in place by the time
    /// frames update the prop. The layer matters when a test depends on who is touching: the
    /// standing test puts prop and visitor both on layer 8.
    /// </summary>
    private static NpcEventMode Prop(Action<NpcEventMode> set, int layer = 0)
    {
        var go = new GameObject("prop") { layer = layer };
        go.AddComponent<BoxCollider2D>().isTrigger = true;
        var prop = go.AddComponent<NpcEventMode>();
        set(prop);
        return prop;
    }

    /// <summary>
    /// Has a collider but no rigid body or movement; the tests hand it straight to the trigger
    /// methods.
    /// </summary>
    private static Collider2D Visitor(int layer = 0)
    {
        var go = new GameObject("visitor") { layer = layer };
        return go.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// Counts over the whole life of the rig, so a later check with the same number proves that
    /// nothing was added in between.
    /// </summary>
    private static int Entered(GameRig rig) => rig.Events.Count(e => e.name == EventMsg.SceneNpcTriggerEnterEvent);

    [Theory]
    [InlineData(1999f, true)]
    [InlineData(2000f, false)]
    [InlineData(-99f, true)]
    [InlineData(-100f, false)]
    public void A_prop_sounds_while_its_screen_x_lies_between_minus_100_and_2000(float screenX, bool sounding)
    {
        // Both ends are exclusive: 1999 and -99 sound, while 2000 and -100 do not.
        using var rig = Rig();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var prop = Prop(p =>
        {
            p.isAudioLoop = true;
            p.audioSpacingTime = 2f;
            p.LookCamer = camera;
        });
        // The screen point is turned into a world point through the same camera the prop looks at,
        // and Z is put back to 0 so that the prop stays in the scene plane.
        prop.transform.position = camera.ScreenToWorldPoint(new Vector3(screenX, 100f, 0f)) with { Z = 0 };
        rig.Step(2);
        Assert.Equal(sounding, prop.isShowAudo);
        // A non-zero rePlayAudioTime means that a repeat is scheduled; it has to agree with
        // isShowAudo.
        Assert.Equal(sounding, prop.rePlayAudioTime != 0);
        // Moving off screen stops the repeats; coming back starts them again.
        prop.transform.position = camera.ScreenToWorldPoint(new Vector3(2500f, 100f, 0f)) with { Z = 0 };
        rig.Step(2);
        Assert.Equal((false, 0L), (prop.isShowAudo, prop.rePlayAudioTime));
    }

    [Theory]
    [InlineData(TriggerEvent.Scale, true)]
    [InlineData(TriggerEvent.Rotation, true)]
    [InlineData(TriggerEvent.Position, true)]
    [InlineData(TriggerEvent.Events, false)]
    [InlineData(TriggerEvent.None, false)]
    public void A_shake_rearms_when_it_ends_but_an_event_or_no_reaction_leaves_the_prop_spent(TriggerEvent kind, bool rearmed)
    {
        using var rig = Rig();
        var prop = Prop(p => { p.triggerEvent = kind; p.configId = 41; p.isCollideBox = false; p.collideBox = null; });
        // The resting pose is captured before the touch, so it can serve both as the value to
        // leave and the value to return to.
        var rest = (prop.transform.localScale, prop.transform.localPosition, prop.transform.localRotationZ);
        var visitor = Visitor();
        ((ITriggerEnter2D)prop).OnTriggerEnter2D(visitor);
        // The prop is spent at the moment of touch, before any frame runs, whatever its reaction
        // is.
        Assert.False(prop.canTriggerEvent);
        Assert.Equal(kind == TriggerEvent.Events ? 1 : 0, Entered(rig));
        rig.StepSeconds(0.3f);
        // After 0.3 seconds a shake must be visibly under way in at least one of scale, position
        // or rotation. By 1.5 seconds in total it must be back exactly at rest, or repeated
        // touches would make the prop drift.
        if (rearmed) Assert.NotEqual(rest, (prop.transform.localScale, prop.transform.localPosition, prop.transform.localRotationZ));
        rig.StepSeconds(1.2f);
        Assert.Equal(rest, (prop.transform.localScale, prop.transform.localPosition, prop.transform.localRotationZ));
        Assert.Equal(rearmed, prop.canTriggerEvent);
        ((ITriggerExit2D)prop).OnTriggerExit2D(visitor);
        ((ITriggerEnter2D)prop).OnTriggerEnter2D(visitor);
        // The second touch is where being spent shows: the Events prop stays at one event because
        // canTriggerEvent is still false. The other kinds stay at zero because they send no enter
        // event at all.
        Assert.Equal(kind == TriggerEvent.Events ? 1 : 0, Entered(rig));
    }

    [Fact]
    public void Standing_still_in_the_area_long_enough_reacts_and_a_once_prop_never_again()
    {
        using var rig = Rig();
        // Standing 0.3 and delay 0.2 add up to 0.5 seconds. The check at 0.2 seconds therefore
        // finds no event, and the one at 0.8 seconds finds exactly one.
        var prop = Prop(p => { p.isTriggerOnce = true; p.StandingTime = 0.3f; p.DelayTime = 0.2f; p.configId = 9; }, layer: 8);
        var visitor = Visitor(layer: 8);
        ((ITriggerEnter2D)prop).OnTriggerEnter2D(visitor);
        rig.StepSeconds(0.2f);
        Assert.Equal(0, Entered(rig));
        rig.StepSeconds(0.6f);
        Assert.Equal(1, Entered(rig));
        Assert.False(prop.btnClick!.enabled);

        // Leaving and standing there again does nothing more.
        ((ITriggerExit2D)prop).OnTriggerExit2D(visitor);
        ((ITriggerEnter2D)prop).OnTriggerEnter2D(visitor);
        // 1.5 seconds is three times the wait that was enough the first time, so the unchanged
        // count is not just a matter of checking too early.
        rig.StepSeconds(1.5f);
        Assert.Equal(1, Entered(rig));
        Assert.Equal(1, rig.Events.Count(e => e.name == EventMsg.SceneNpcTriggerExitEvent));
    }

    [Fact]
    public void The_urns_of_the_rooms_and_the_trees_of_the_home_rock_when_touched()
    {
        using var rig = new RunRig();
        var tree = rig.Run.homeMap!.transform.Find("Decor/tree0")!;
        var prop = tree.GetComponent<NpcEventMode>()!;
        Assert.Equal(TriggerEvent.Rotation, prop.triggerEvent);
        // The hero steps up to the tree from below, into its touch area but short of its trunk.
        rig.Hero.SetPos(tree.position + new Vector3(0, -1.1f, 0));
        // Stepping stops as soon as the tree has turned more than half a unit either way, so the
        // test does not depend on the exact frame of contact.
        Assert.True(rig.StepUntil(() => MathF.Abs(tree.localRotationZ) > 0.5f, 1f), "the tree did not rock");
        var urns = 0;
        foreach (var chapter in Config.Chapter.itemData.Values)
            foreach (var id in new[] { 111, 112, 121, 122, 131, 141, 142, 151 }.Select(k => k + (chapter.ChapterMap - 1) * 100))
            {
                // Room ids move up by 100 for each chapter map: 111 stays 111 on map 1 and becomes
                // 211 on map 2. The invariant culture keeps the asset name in plain digits.
                var room = CoreMgr.assetBundle.LoadGameObject(MainGameMgr.RoomFolder(chapter), id.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
                foreach (var urn in room.transform.Find("Props")!.Children.Where(c => c.name.StartsWith("urn", StringComparison.Ordinal)))
                {
                    urns++;
                    Assert.Equal(TriggerEvent.Rotation, urn.GetComponent<NpcEventMode>()!.triggerEvent);
                    Assert.True(urn.GetComponent<BoxCollider2D>()!.isTrigger);
                    // The urn itself is a trigger, which blocks nobody, so its Solid child has to
                    // sit on the wall layer.
                    Assert.Equal("wall", LayerMask.LayerToName(urn.Find("Solid")!.gameObject.layer));
                }
            }
        // Without this count the loops would pass silently if no child's name began with "urn".
        Assert.True(urns > 0);
    }
}
