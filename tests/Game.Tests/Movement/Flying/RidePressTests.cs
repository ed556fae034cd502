using Silkfang.Game.Movement;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Movement;

/// <summary>
/// F is both the steed's key and the flyer's: in Bramble Reach one press at the dragonfly's roost boards it, and
/// the steed's look-out (which finds nothing ahead) keeps quiet about it; anywhere else it still says so. A hero
/// that comes (back) into the reach is older than its creatures, so its look-out hears the press first; one that
/// starts there hears it after the dragonfly: both orders are played.
/// </summary>
public class RidePressTests
{
    const string NothingToRide = "Nothing to ride within reach";

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void F_boards_the_dragonfly_at_its_roost_without_the_steed_look_out_speaking_up(bool atRoost, bool cameBack)
    {
        var r = new AdventureRun(scene: AdventureRun.Field);
        r.Step(10);
        if (cameBack)
        {
            r.world.Scenes.LoadNow(AdventureRun.Field);
            r.Step(10);
        }
        var dragonfly = r.Object("Old Dragonfly").GetComponent<FlyingMountC>()!;
        var roost = r.Object("Roost Spot").Transform.Position;
        // Away from the roost the hero faces open ground: no steed, no flyer in reach.
        if (atRoost) r.WalkTo(roost, near: 1f, what: "the roost");
        else Assert.True(System.Numerics.Vector3.Distance(r.Hero.Transform.Position, roost) > dragonfly.boardDistance + 2f, "the hero starts away from the roost");
        int before = r.world.Log.Lines.Count(l => l == NothingToRide);

        r.Press("f");

        Assert.Equal(atRoost, dragonfly.Flying);
        int said = r.world.Log.Lines.Count(l => l == NothingToRide) - before;
        Assert.True((atRoost ? 0 : 1) == said, string.Join("\n", r.world.Log.Lines.TakeLast(15)));
    }
}
