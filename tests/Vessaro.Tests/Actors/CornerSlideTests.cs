using System.Numerics;
using Vessaro.Actors;
using Vessaro.Core;
using Vessaro.Engine;
using Vessaro.Tests.Engine;

namespace Vessaro.Tests.Actors;

/// <summary>
/// The hero walking past the columns, urns and walls of the shipped room templates, steered as the joystick
/// steers it. The hero's capsule is 0.56 wide and 1.05 tall (its middle 0.375 above its feet): a corner that
/// catches less than half of it across the move slides it round, a larger one or a flat wall stops it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class CornerSlideTests
{
    private const float HalfWidth = 0.28f, HalfHeight = 0.525f, Middle = 0.375f;

    /// <summary>The room template of chapter 1 built at the origin, with its solid props.</summary>
    private static GameObject Room(string id) =>
        SceneObject.Instantiate(CoreMgr.assetBundle.LoadGameObject("map/chapter_1", id)!);

    /// <summary>Holds the stick one way for <paramref name="seconds"/>, or until <paramref name="done"/>; whether it was done.</summary>
    private static bool Hold(ActorRig a, PlayerActor hero, Vector2 dir, float seconds, Func<Vector2, bool>? done = null)
    {
        hero.ChangeSkill(ActorStateType.MOVE, string.Empty);
        for (var i = 0; i < (int)(seconds * 45); i++)
        {
            hero.MovePos(new Vector3(dir.X, 0f, dir.Y), 1f);
            a.Step();
            if (done != null && done(Middle2(hero))) return true;
        }
        return false;
    }

    private static Vector2 Middle2(PlayerActor hero) => new(hero.transform.position.X, hero.transform.position.Y + Middle);

    private static PlayerActor HeroAt(ActorRig a, Vector2 middle) => a.Hero(middle.X, middle.Y - Middle);

    // Room 111's column at (2, 2) is a box from 1.6 to 2.4 each way; room 112's urn at (-3, 1) stands on a
    // solid box from -3.3 to -2.7 across and 0.65 to 1.15 up. "caught" is how far the corner reaches into the
    // hero's body across its move; the capsule's round ends alone slide it off up to about a quarter of it.
    public static TheoryData<string, string, float, bool> Corners => new()
    {
        // Moving left along the column's top corner.
        { "111", "left over the column", 0.2f, true },
        { "111", "left over the column", 0.45f, true },
        { "111", "left over the column", 0.6f, false },
        // Moving left along its bottom corner.
        { "111", "left under the column", 0.45f, true },
        { "111", "left under the column", 0.7f, false },
        // Moving up beside it.
        { "111", "up beside the column", 0.2f, true },
        { "111", "up beside the column", 0.4f, false },
        // Moving left under the urn (a brushed urn rocks and shoves the hero about, so only the slide is asked of it).
        { "112", "left under the urn", 0.4f, true },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_corner_that_catches_less_than_half_the_hero_across_its_move_slides_it_round(string room, string way, float caught, bool passes)
    {
        using var a = new ActorRig();
        Room(room);
        var (start, dir, past) = way switch
        {
            "left over the column" => (new Vector2(3.6f, 2.4f + HalfHeight - caught), -Vector2.UnitX, 1.6f - HalfWidth),
            "left under the column" => (new Vector2(3.6f, 1.6f - HalfHeight + caught), -Vector2.UnitX, 1.6f - HalfWidth),
            "up beside the column" => (new Vector2(2.4f + HalfWidth - caught, 0.4f), Vector2.UnitY, 2.4f + HalfHeight),
            _ => (new Vector2(-1.6f, 0.65f - HalfHeight + caught), -Vector2.UnitX, -3.3f - HalfWidth),
        };
        var hero = HeroAt(a, start);

        var went = Hold(a, hero, dir, 2f, p => dir.X != 0 ? p.X < past - 0.05f : p.Y > past + 0.05f);

        var at = Middle2(hero);
        Assert.True(passes == went, passes ? $"the hero stuck at {at} on the corner" : $"the hero went round a corner that caught {caught} of it, to {at}");
        if (!passes)
        {
            // Held against the face it met, not nudged along it.
            Assert.Equal(dir.X != 0 ? start.Y : start.X, dir.X != 0 ? at.Y : at.X, 0.02f);
        }
        Assert.Empty(a.Log.Errors);
    }

    [Theory]
    [InlineData("up", -3f)]
    [InlineData("left", 2f)]
    [InlineData("down", 3f)]
    public void Straight_into_a_flat_wall_the_hero_stops_where_it_met_it(string way, float along)
    {
        using var a = new ActorRig();
        Room("111");
        // Room 111 is 9 by 7: its walls' inner faces are at x = -4.5 and 4.5, y = -3.5 and 3.5; its doors are in
        // the middle of each wall and these points are well off them.
        var (start, dir) = way switch
        {
            "up" => (new Vector2(along, 2.3f), Vector2.UnitY),
            "left" => (new Vector2(-3.5f, along - 1f), -Vector2.UnitX),
            _ => (new Vector2(along, -2.3f), -Vector2.UnitY),
        };
        var hero = HeroAt(a, start);

        Hold(a, hero, dir, 1.5f);

        var at = Middle2(hero);
        if (dir.X != 0)
        {
            Assert.Equal(start.Y, at.Y, 0.02f);
            Assert.Equal(-4.5f + HalfWidth, at.X, 0.03f);
        }
        else
        {
            Assert.Equal(start.X, at.X, 0.02f);
            Assert.Equal(dir.Y > 0 ? 3.5f - HalfHeight : -3.5f + HalfHeight, at.Y, 0.03f);
        }
        Assert.Empty(a.Log.Errors);
    }
}
