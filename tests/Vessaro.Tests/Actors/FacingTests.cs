/*
 * Checks that a hero and a monster aim their weapon along the direction they are told to face, in
 * eight directions. The direction is normalised, given to the hero through ApplyFacing and to the
 * monster through FaceDirection, and compared with the aim PortDirection measures from the fire
 * ports.
 */
using System.Numerics;
using Vessaro.Actors;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

[Collection(WorldCollection.Name)]
public sealed class FacingTests
{
    public static TheoryData<float, float> EightWays => new()
    {
        { 1, 0 }, { 1, 1 }, { 0, 1 }, { -1, 1 }, { -1, 0 }, { -1, -1 }, { 0, -1 }, { 1, -1 },
    };

    private static Vector2 PortDirection(PlayerAction actor, int layout = 1)
    {
        // The aim runs from the first point of the pair to the second, in world positions, so
        // mirroring of the body is included.
        var pair = actor.firePortList[layout][0];
        var d = pair[1].position - pair[0].position;
        return Vector2.Normalize(new Vector2(d.X, d.Y));
    }

    [Theory]
    [MemberData(nameof(EightWays))]
    public void The_weapon_aims_along_the_facing_direction_whichever_way_the_body_is_mirrored(float dx, float dy)
    {
        using var a = new ActorRig();
        var hero = a.Hero();
        var monster = a.Monster(2003, 4, 0);
        var d = Vector2.Normalize(new Vector2(dx, dy));

        hero.ApplyFacing(d.X, d.Y);
        monster.FaceDirection(d.X, d.Y, 1f);

        foreach (var actor in new PlayerAction[] { hero, monster })
        {
            var aim = PortDirection(actor);
            Assert.True(Vector2.Dot(aim, d) > 0.999f, $"{actor.name} aims {aim} for {d}");
        }
        // Moving right or straight up or down mirrors the body; moving left leaves it as drawn.
        Assert.Equal(dx >= 0 ? -1f : 1f, hero.mainBodyd!.localScale.X);
    }
}
