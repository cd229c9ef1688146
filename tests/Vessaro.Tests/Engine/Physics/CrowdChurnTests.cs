/*
 * Guards the physics bookkeeping that has to stay right while shapes and bodies leave in awkward
 * orders: overlap lists, query results, the order poses are written back, and the solver's body
 * count. The tests build a crowd through the Scene helpers, step once so that it registers, then
 * remove, move or relayer some members and step again before checking. Events come from the shared
 * Recorder log, which is cleared between phases so that an assertion sees only the latest phase.
 */
using System.Numerics;
using Vessaro.Engine;
using Vessaro.Engine.Physics;
using static Vessaro.Tests.Engine.Physics.Scene;

namespace Vessaro.Tests.Engine.Physics;

/// <summary>Many shapes coming and going in one place, as shots do in a crowded fight.</summary>
[Collection(WorldCollection.Name)]
public sealed class CrowdChurnTests
{
    /// <summary>
    /// A trigger circle with its own light body. Shape also adds a Recorder, so a shot logs the
    /// enter and exit callbacks it receives.
    /// </summary>
    private static GameObject Shot(string name, float x, string layer = "player")
    {
        var go = At(name, x, 0, layer);
        Body(go, 0.1f);
        Shape<CircleCollider2D>(go, trigger: true).radius = 0.2f;
        return go;
    }

    [Fact]
    public void A_zone_overlapping_many_shots_hears_each_exit_once_whichever_order_they_leave_in()
    {
        Fresh();
        var zone = At("zone", 0, 0);
        Shape<BoxCollider2D>(zone, trigger: true).size = new Vector2(4, 2);
        var shots = Enumerable.Range(0, 5).Select(i => Shot("s" + i, -1f + i * 0.5f)).ToArray();
        Step();
        // Five pairs, heard from both sides, make ten. The shots are 0.5 apart and 0.4 wide, so
        // they do not touch one another and add no events.
        Assert.Equal(10, Events().Length);
        Recorder.Log.Clear();

        // The middle one, then the first, then the last: each leaves a different place in the zone's list.
        foreach (var i in new[] { 2, 0, 4 })
        {
            shots[i].SetActive(false);
            Step();
        }
        // Only the zone reports here: a shot that was switched off does not hear its own exit.
        Assert.Equal(["zone exit:s2", "zone exit:s0", "zone exit:s4"], Events());
        Recorder.Log.Clear();

        zone.transform.position = new Vector3(30, 0, 0);
        Step();
        // This time both sides are still active, so both hear the parting. The lines are sorted
        // because the order between pairs is not part of what is tested.
        Assert.Equal(["s1 exit:zone", "s3 exit:zone", "zone exit:s1", "zone exit:s3"], Events().OrderBy(e => e));
        Recorder.Log.Clear();

        zone.transform.position = Vector3.Zero;
        foreach (var s in shots) s.SetActive(true);
        Step();
        Assert.Equal(10, Events().Length);
        Assert.All(shots, s => Assert.Contains($"zone enter:{s.name}", Events()));
    }

    [Fact]
    public void Queries_in_a_crowded_spot_find_exactly_the_shapes_still_there_after_others_leave_move_or_change_layer()
    {
        Fresh();
        // The circles sit 0.01 apart with a radius of 0.2, so all twelve share one spot, even
        // numbers on the player layer and odd ones on the enemy layer.
        var shots = Enumerable.Range(0, 12).Select(i => Shot("s" + i, 0.01f * i, i % 2 == 0 ? "player" : "enemy")).ToArray();
        Step();
        shots[0].SetActive(false);
        shots[5].SetActive(false);
        shots[11].SetActive(false);
        shots[3].transform.position = new Vector3(20, 0, 0);
        shots[6].layer = LayerMask.NameToLayer("enemy");
        Step();

        string Found(string layer)
        {
            var found = new List<Collider2D>();
            Physics2D.OverlapCircleAll(Vector2.Zero, 1f, found, LayerMask.GetMask(layer));
            // Sorting by the number after the s puts s10 behind s8; plain text order would place
            // it before s2.
            return string.Join(" ", found.Select(c => c.name).OrderBy(n => int.Parse(n[1..])));
        }
        Assert.Equal("s2 s4 s8 s10", Found("player"));
        Assert.Equal("s1 s6 s7 s9", Found("enemy"));
        Assert.Equal("s3", Physics2D.OverlapCircle(new Vector2(20, 0), 0.5f)?.name);

        // The last of a layer leaving a spot leaves nothing of that layer for a ray to find there.
        foreach (var i in new[] { 2, 4, 8, 10 }) shots[i].SetActive(false);
        Step();
        Assert.False(Physics2D.Raycast(new Vector2(-2, 0), Vector2.UnitX, 3f, LayerMask.GetMask("player")));
        // s1 is the leftmost enemy shape left, its edge at 0.01 - 0.2 = -0.19, so a ray coming
        // from the left meets it before s6, s7 and s9.
        Assert.Equal("s1", Physics2D.Raycast(new Vector2(-2, 0), Vector2.UnitX, 3f, LayerMask.GetMask("enemy")).collider?.name);
    }

    [Fact]
    public void A_body_carried_by_another_keeps_its_own_simulated_pose_after_an_earlier_body_leaves()
    {
        // Poses are written back parent first; a body that goes must not let the child's turn come first.
        Fresh();
        var early = At("early", -10, 0);
        Body(early);
        var carrier = At("carrier", 0, 0);
        var carrierBody = Body(carrier);
        var rider = At("rider", 0, 0, parent: carrier.transform);
        var riderBody = Body(rider);
        Step();
        early.SetActive(false);
        carrierBody.velocity = new Vector2(4.5f, 0f);
        riderBody.velocity = new Vector2(0f, 4.5f);
        Step(10);
        // Ten frames at 4.5 units a second: the carrier one unit right, the rider one unit up on its own.
        Assert.Equal(1f, Pos(carrier).X, 1);
        // The carrier's move shifts its child's transform too. Were the rider written first, the
        // carrier's write would then drag it to x = 1; written second, it lands back on its own
        // simulated x of 0.
        Assert.Equal(0f, Pos(rider).X, 1);
        Assert.Equal(1f, Pos(rider).Y, 1);
    }

    [Fact]
    public void A_pooled_body_waits_in_the_solver_switched_off_and_a_destroyed_one_leaves_it()
    {
        Fresh();
        var shots = Enumerable.Range(0, 3).Select(i => Shot("s" + i, i * 2f)).ToArray();
        Step();
        var physics = PhysicsWorld.Of(World.Current);
        // Taken as a baseline, so the checks below depend only on how the count changes.
        var solver = physics.SolverBodyCount;

        shots[0].SetActive(false);
        shots[1].SetActive(false);
        Step();
        // Switching off lowers BodyCount but not the solver's count, since the body is kept for
        // reuse; only destruction lowers both.
        Assert.Equal(solver, physics.SolverBodyCount);
        Assert.Equal(1, physics.BodyCount);

        shots[0].SetActive(true);
        Step();
        Assert.Equal(solver, physics.SolverBodyCount);
        Assert.Equal(2, physics.BodyCount);

        // One shot is destroyed while inactive and the other while active, and both must leave the
        // solver.
        SceneObject.Destroy(shots[1]);
        SceneObject.Destroy(shots[0]);
        Step();
        Assert.Equal(solver - 2, physics.SolverBodyCount);
        Assert.Equal(1, physics.BodyCount);
    }
}
