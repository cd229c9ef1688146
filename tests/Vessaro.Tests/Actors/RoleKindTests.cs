/*
 * Checks how RoleKinds sorts stored role numbers into families, and that its yes-or-no questions
 * agree with that sorting. The first two tests pass raw numbers, known and unknown, to the shared
 * helper Families; the last walks the RoleType enum itself, so a newly added kind is tested
 * without a change here.
 */
using Vessaro.Actors;

namespace Vessaro.Tests.Actors;

/// <summary>The role kinds stored in <c>T_Role_Info.RoleoType</c> and the family the game treats each as.</summary>
public sealed class RoleKindTests
{
    [Theory]
    [InlineData(1, RoleFamily.Fighter)]
    [InlineData(2, RoleFamily.Fighter)]
    [InlineData(3, RoleFamily.Fighter)]
    [InlineData(4, RoleFamily.Fighter)]
    [InlineData(5, RoleFamily.WallMechanism)]
    [InlineData(6, RoleFamily.Trap)]
    [InlineData(7, RoleFamily.Box)]
    [InlineData(0, RoleFamily.None)]
    [InlineData(-1, RoleFamily.None)]
    public void A_stored_kind_keeps_its_family_and_a_number_no_kind_has_is_none(int stored, RoleFamily family)
    {
        Families(stored, family);
    }

    [Fact]
    public void The_number_after_the_last_kind_is_none()
    {
        // The number is computed from the enum, so it stays just past the end when kinds are
        // added.
        Families(Enum.GetValues<RoleType>().Max(k => (int)k) + 1, RoleFamily.None);
    }

    private static void Families(int stored, RoleFamily family)
    {
        // The expected answers all follow from the family. For Trap: known, not a fighter, and a
        // room object; for None, all three are false.
        Assert.Equal(family, RoleKinds.FamilyOf(stored));
        Assert.Equal(family != RoleFamily.None, RoleKinds.IsKnown(stored));
        Assert.Equal(family == RoleFamily.Fighter, RoleKinds.IsFighter(stored));
        Assert.Equal(family is RoleFamily.WallMechanism or RoleFamily.Trap or RoleFamily.Box, RoleKinds.IsRoomObject(stored));
    }

    [Fact]
    public void Every_kind_belongs_to_exactly_one_family()
    {
        foreach (var kind in Enum.GetValues<RoleType>())
        {
            var family = kind.FamilyOf();
            Assert.True(family != RoleFamily.None, $"{kind} ({(int)kind}) has no family: give it an arm in RoleKinds.FamilyOf");
            // Comparing two booleans with != is an exclusive or, so a kind that is both fails just
            // like one that is neither.
            Assert.True(kind.IsFighter() != kind.IsRoomObject(), $"{kind} is {(kind.IsFighter() ? "both or neither" : "neither")} a fighter and a room object");
        }
    }
}
