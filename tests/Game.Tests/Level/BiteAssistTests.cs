/*
 * Plays the shipped first level with its beetles parked far off and checks where a bite without a
 * lock lands. Ring builds that scene with spider and camera both at angle 0; each test then puts
 * chosen beetles back by bearing and distance, taps the bite and steps on. Results are read from
 * the beetle's health and from the camera angle.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Level;

/// <summary>A bite without a lock finds a beetle close by wherever it stands, and the camera turns with the spider.</summary>
public class BiteAssistTests
{
    /// <summary>The spider at the middle of the meadow facing north, the camera behind it, one beetle placed round it.</summary>
    static (ShippedGameRun g, ARPGcameraC cam, GameObject[] beetles) Ring()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var beetles = g.world.FindAllWithTag("Enemy");
        // About 57 units away, so a beetle matters only once a test moves it back.
        foreach (var b in beetles) b.Transform.Position = new Vector3(40, 0.1f, 40);
        g.Hero.Transform.Position = new Vector3(0, 0.1f, 0);
        g.Hero.Transform.Rotation = MathX.Euler(0, 0, 0);
        var cam = g.world.FindWithTag("MainCamera")!.GetComponent<ARPGcameraC>()!;
        cam.x = 0f;
        return (g, cam, beetles);
    }

    /// <summary>
    /// Bearing 0 is +Z and 90 is +X, the same measure as cam.x: Around(90, 6) gives (6, 0.1, 0).
    /// </summary>
    static Vector3 Around(float degrees, float distance)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r) * distance, 0.1f, MathF.Cos(r) * distance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(-100f)]
    [InlineData(180f)]
    public void Clicking_bite_bites_a_beetle_at_the_spiders_front_flank_or_back(float bearing)
    {
        var (g, cam, beetles) = Ring();
        beetles[0].Transform.Position = Around(bearing, 1.8f);
        g.Step(2);
        var status = beetles[0].GetComponent<StatusC>()!;
        int before = status.health;
        g.input.Tap("mouse 0");
        g.Step(30);
        Assert.True(status.health < before, $"the beetle at {bearing} degrees was not bitten");
        // DeltaAngle takes the short way round, so 179 and -180 count as one degree apart.
        Assert.True(MathF.Abs(MathX.DeltaAngle(cam.x, bearing)) < 2f, $"the camera looks along {cam.x}, the bite went to {bearing}");
    }

    [Fact]
    public void A_beetle_in_front_draws_the_bite_over_a_slightly_nearer_one_behind_and_none_in_reach_leaves_the_aim()
    {
        var (g, cam, beetles) = Ring();
        // Half a unit farther than the beetle behind, so distance alone would pick the wrong one.
        beetles[0].Transform.Position = Around(20f, 2.4f);
        beetles[1].Transform.Position = Around(180f, 1.9f);
        g.Step(2);
        g.input.Tap("mouse 0");
        g.Step(2);
        Assert.True(MathF.Abs(MathX.DeltaAngle(cam.x, 20f)) < 2f, $"the camera turned to {cam.x}");

        // Both far: the bite goes where the player aims.
        g.Step(60);
        beetles[0].Transform.Position = Around(90f, 6f);
        beetles[1].Transform.Position = Around(180f, 6f);
        // The first bite left the camera near 20 degrees; the aim must be 0 again before the
        // second.
        cam.x = 0f;
        g.Step(2);
        g.input.Tap("mouse 0");
        g.Step(2);
        Assert.Equal(0f, cam.x, 1f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, g.Hero.Transform.EulerAngles.Y), 1f);
    }
}
