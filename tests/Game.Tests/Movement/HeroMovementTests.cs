/*
 * Runs a whole hero, its follow camera and its scenes in a headless world and checks the result
 * after many small steps. The first class builds the hero by hand and lets the attack controller
 * spawn the camera from a template. The second loads the arena scene by name and finds hero and
 * camera by tag. In both, scripted input must be installed first, a short run of steps lets the
 * hero settle, and only then are keys, pointer or axes changed and positions compared.
 */
using System.Numerics;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>The whole hero as a scene builds it: the attack controller spawns the follow camera template.</summary>
public class HeroMovementTests
{
    [Fact]
    public void The_spawned_camera_follows_the_walking_hero_and_carries_the_minimap()
    {
        var world = new World();
        var input = world.Input.UseScripted();
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var template = FollowCameraBuilder.BuildTemplate(world);

        GameObject hero;
        using (world.Batch())
        {
            hero = world.CreateObject("Hero");
            hero.Transform.Position = new Vector3(0, 0.1f, 0);
            hero.AddComponent<StatusC>();
            HeroMovementKit.AddTo(hero);
            hero.AddComponent<AttackTriggerC>().MaincamPrefab = template;
        }
        // The lookup follows the batch with no step in between, so the camera must already be
        // spawned, tagged and aimed at the hero when the batch closes.
        var camObj = world.FindWithTag(Tags.MainCamera)!;
        var cam = camObj.GetComponent<ARPGcameraC>()!;
        Assert.Same(hero.Transform, cam.target);
        Assert.Same(hero.Transform, camObj.GetComponentInChildren<MinimapCameraC>()!.target);
        Assert.IsType<PlayerInputControllerC>(hero.GetComponent<IGuardStamina>());

        for (int i = 0; i < 20; i++) world.Step(0.02f);
        // The yaw is written straight into the camera to make the heading known. The 100 steps of
        // 0.02 s last 2 s, so passing x = 8 takes an average above 4 units per second, while z
        // must stay near 0.
        cam.x = 90f;
        input.Hold("w");
        for (int i = 0; i < 100; i++) world.Step(0.02f);

        // The camera's yaw is the hero's heading: walking forward goes along +x.
        Assert.True(hero.Transform.Position.X > 8f, $"hero at {hero.Transform.Position}");
        Assert.InRange(hero.Transform.Position.Z, -0.1f, 0.1f);
        // The expected place is computed from the hero's position after the last step. A camera
        // that moved before the hero would trail by one step of walking, about 0.1 units, far
        // outside the 1e-3 tolerance.
        Vector3 expected = ARPGcameraC.FollowPosition(hero.Transform.Position, MathX.Euler(cam.y, cam.x, 0), cam.targetSide, cam.distance, cam.targetHeight);
        Assert.True(Vector3.Distance(expected, camObj.Transform.Position) < 1e-3f);

        // Critical hits shake it through the world's camera shake.
        world.Services.Get<ICameraShake>()!.Shake(0.5f, 0.35f);
        Assert.True(cam.onShaking);
        Assert.Equal(0.5f, cam.shakingv);
    }
}

public class MovementArenaTests
{
    [Fact]
    public void The_arena_hero_walks_up_the_tower_ramp_and_falls_off_it_hurt()
    {
        var world = new World();
        var input = world.Input.UseScripted();
        // The scenes have to be registered before LoadNow can find one by its name.
        ArenaScenes.Register(world);
        world.Scenes.LoadNow("MovementArena");
        var hero = world.FindWithTag(Tags.Player)!;
        var stat = hero.GetComponent<StatusC>()!;
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);

        // Straight ahead (+z) is the ramp up the tower; keep walking and drop off its far side.
        input.Hold("w");
        // The highest point is tracked in every frame because the hero has dropped off the tower
        // again by the end of the 8 seconds, when its final height says nothing about the climb.
        float top = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            world.Step(1f / 60f);
            top = MathF.Max(top, hero.Transform.Position.Y);
        }
        Assert.True(top > 5.5f, $"highest {top}");
        Assert.True(hero.Transform.Position.Z > 23f, $"hero at {hero.Transform.Position}");
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Falling "));
        Assert.True(stat.health < 100);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Theory]
    [InlineData("mouse and keyboard")]
    [InlineData("gamepad")]
    public void The_arena_hero_turns_with_the_camera_and_walks_away_from_it(string device)
    {
        var world = new World();
        var input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow("MovementArena");
        var hero = world.FindWithTag(Tags.Player)!;
        var cam = world.FindWithTag(Tags.MainCamera)!.GetComponent<ARPGcameraC>()!;
        // The pointer gets a known place before the settling steps. The later move to 430 is then
        // 30 to the right and 0 vertically, which is why the pitch must come out unchanged.
        input.MovePointer(400, 300);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        float yaw0 = cam.x, pitch0 = cam.y;

        // Look to the right, then walk forward.
        if (device == "gamepad") input.SetAxis("gamepad right x", 1f);
        else input.MovePointer(430, 300);
        for (int i = 0; i < 8; i++) world.Step(1f / 60f);
        // Centring the stick stops the turn before the yaw is read; in the mouse case this axis
        // was never moved.
        input.SetAxis("gamepad right x", 0f);
        world.Step(1f / 60f);
        float turned = cam.x - yaw0;
        Assert.True(turned > 10f, $"turned {turned}");
        Assert.Equal(pitch0, cam.y, 3);

        Vector3 start = hero.Transform.Position;
        if (device == "gamepad") input.SetAxis("gamepad left y", 1f);
        else input.Hold("w");
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);

        // The heading uses the yaw alone and the walked vector loses its height, so both lie in
        // the ground plane. A dot product above 0.99 allows about 8 degrees between them, and the
        // 0.95 used for the camera about 18.
        Vector3 heading = MathX.Rotate(MathX.Euler(0, cam.x, 0), MathX.Forward);
        Vector3 walked = hero.Transform.Position - start;
        walked.Y = 0;
        Assert.True(walked.Length() > 2f, $"walked {walked}");
        Assert.True(Vector3.Dot(MathX.Normalize(walked), heading) > 0.99f, $"walked {walked}, camera heading {heading}");
        Assert.Equal(MathX.WrapAngle(cam.x), hero.Transform.EulerAngles.Y, 1);

        // The camera sits behind the hero: from the camera, the hero is ahead along the heading.
        Vector3 toHero = hero.Transform.Position - world.FindWithTag(Tags.MainCamera)!.Transform.Position;
        toHero.Y = 0;
        Assert.True(Vector3.Dot(MathX.Normalize(toHero), heading) > 0.95f, $"camera to hero {toHero}");
    }
}
