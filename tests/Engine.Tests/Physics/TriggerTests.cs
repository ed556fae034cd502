/*
 * Checks the enter, stay and exit events of trigger colliders against movers, static colliders and
 * other triggers. Events come out of the fixed step, so a test sets up an overlap, steps the world
 * and reads the lines a ContactLog has gathered on either side of the pair. Many tests start from
 * Arena and spawn its template as a hit volume on the fighter; the others build their own world.
 * An overlap gives one enter, then one stay for each further step, and one exit once it ends,
 * whether by movement, destruction or disabling.
 */
using System.Numerics;
using static Silkfang.Engine.Tests.PhysicsFixture;

namespace Silkfang.Engine.Tests;

public class TriggerTests
{
    /// <summary>A fighter (mover with a recorder) standing on a floor, and a hit-volume template.</summary>
    static (World w, CharacterController fighter, ContactLog fighterLog, GameObject volumeTemplate) Arena()
    {
        var w = NewWorld();
        Floor(w);
        var fighter = Mover(w, new Vector3(0, 0.08f, 0), "Fighter");
        var fighterLog = fighter.GameObject.AddComponent<ContactLog>();
        var t = w.CreateTemplate("Volume");
        var box = t.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1, 1, 1);
        t.AddComponent<ContactLog>();
        // Lets the fighter settle on the floor before a test spawns anything. The template is not
        // in play: after these steps the fighter's log is still empty, as the first test checks.
        Steps(w, 2);
        return (w, fighter, fighterLog, t);
    }

    [Fact]
    public void Volume_spawned_overlapping_fires_enter_once_then_stays()
    {
        var (w, _, fighterLog, template) = Arena();
        var volume = w.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        var volumeLog = volume.GetComponent<ContactLog>()!;
        Assert.Empty(fighterLog.lines); // nothing before the next fixed step
        w.Step(Dt);
        Assert.Equal(new[] { "enter Volume" }, fighterLog.lines);
        Assert.Equal(new[] { "enter Fighter" }, volumeLog.lines);
        Steps(w, 4);
        Assert.Equal(1, fighterLog.Count("enter"));
        // The step that reports the enter reports no stay, so five overlapping steps give one
        // enter and four stays.
        Assert.Equal(4, fighterLog.Count("stay"));
        Assert.Equal(4, volumeLog.Count("stay"));
    }

    [Theory]
    [InlineData("moved away")]
    [InlineData("destroyed")]
    [InlineData("collider disabled")]
    [InlineData("object deactivated")]
    public void Exit_fires_once_when_the_pair_ends(string how)
    {
        var (w, _, fighterLog, template) = Arena();
        var volume = w.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        Steps(w, 3);
        switch (how)
        {
            case "moved away": volume.Transform.Position = new Vector3(10, 1, 0); break;
            case "destroyed": w.Destroy(volume); break;
            case "collider disabled": volume.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "object deactivated": volume.SetActive(false); break;
        }
        // One step would be enough for the exit; the further ones show that it is not repeated and
        // that no stay follows it.
        Steps(w, 3);
        Assert.Equal(1, fighterLog.Count("exit Volume"));
        Assert.Equal("exit Volume", fighterLog.lines[^1]);
        // The world must also drop its record of the pair, not just go quiet about it.
        Assert.Equal(0, w.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Strikes come and go every step in a fight (the pairs that carry their contacts are used again): each fighter
    /// hears, per volume, one enter, its stays and one exit, in that order; each volume one enter and its stays.
    /// </summary>
    [Fact]
    public void Many_short_lived_volumes_each_get_their_own_enter_stays_and_exit()
    {
        var (w, fighter, fighterLog, template) = Arena();
        var other = Mover(w, new Vector3(0.6f, 0.08f, 0), "Other");
        var otherLog = other.GameObject.AddComponent<ContactLog>();
        var volumes = new List<(GameObject go, ContactLog log, int born)>();
        for (int step = 0; step < 60; step++)
        {
            // Gives 20 volumes, born at steps 0, 3, 6 up to 57. At x = 0.3 each spans -0.2 to 0.8
            // and so overlaps both fighters, at 0 and 0.6. The name is set before the step, so the
            // log lines carry it.
            if (step % 3 == 0)
            {
                var v = w.Instantiate(template, new Vector3(0.3f, 1, 0), Quaternion.Identity);
                v.Name = "Volume" + step;
                volumes.Add((v, v.GetComponent<ContactLog>()!, step));
            }
            // A volume goes just before the second step after its birth, so it overlaps for two
            // steps: one enter and one stay. Even births are destroyed and odd ones deactivated: 0
            // and 6 the first way, 3 and 9 the second. The last, born at 57, goes at step 59,
            // inside the loop.
            foreach (var (go, _, born) in volumes)
                if (step - born == 2 && go) { if (born % 2 == 0) w.Destroy(go); else go.SetActive(false); }
            w.Step(Dt);
        }
        Steps(w, 3);
        foreach (var (go, log, _) in volumes)
        {
            foreach (var partner in new[] { "Fighter", "Other" })
            {
                // A line is the event, a space and the partner's name, so the part before the
                // space gives the kind of event. The logs were kept in the list because their
                // objects may be destroyed by now.
                var mine = log.lines.Where(l => l.EndsWith(" " + partner)).Select(l => l.Split(' ')[0]).ToList();
                // A volume gone or switched off hears no exit of its own.
                Assert.True(mine.Count >= 2, $"{go.Name} with {partner}: {string.Join(",", mine)}");
                Assert.Equal("enter", mine[0]);
                Assert.All(mine.Skip(1), k => Assert.Equal("stay", k));
            }
        }
        foreach (var log in new[] { fighterLog, otherLog })
            foreach (var (go, _, _) in volumes)
            {
                var seen = log.lines.Where(l => l.EndsWith(" " + go.Name)).Select(l => l.Split(' ')[0]).ToList();
                Assert.Equal("enter", seen[0]);
                Assert.Equal("exit", seen[^1]);
                Assert.Equal(1, seen.Count(k => k == "enter"));
                Assert.Equal(1, seen.Count(k => k == "exit"));
            }
        Assert.Equal(0, w.Physics.TriggerPairCount);
    }

    [Fact]
    public void Other_components_of_a_disabled_collider_still_hear_the_exit()
    {
        var (w, _, _, template) = Arena();
        var volume = w.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        var volumeLog = volume.GetComponent<ContactLog>()!;
        Steps(w, 2);
        // Only the collider goes off while the object and its log stay active, so this side hears
        // the exit too, unlike a volume that is destroyed or deactivated.
        volume.GetComponent<BoxCollider>()!.Enabled = false;
        w.Step(Dt);
        Assert.Equal("exit Fighter", volumeLog.lines[^1]);
        // Enabled again while still overlapping: a fresh enter.
        volume.GetComponent<BoxCollider>()!.Enabled = true;
        w.Step(Dt);
        Assert.Equal("enter Fighter", volumeLog.lines[^1]);
        Assert.Equal(2, volumeLog.Count("enter"));
    }

    [Fact]
    public void Mover_walking_through_a_static_trigger_gets_enter_stay_exit_in_order()
    {
        var w = NewWorld();
        Floor(w);
        Box(w, "Water", new Vector3(5, 1, 0), new Vector3(2, 2, 4), trigger: true);
        var cc = Mover(w, new Vector3(0, 0.08f, 0));
        var log = cc.GameObject.AddComponent<ContactLog>();
        // At 5 units per second a step of 0.02 moves 0.1, so 100 steps cover about 10 units,
        // enough to pass the water, which spans x from 4 to 6.
        cc.GameObject.AddComponent<Walker>().wish = new Vector3(5, 0, 0);
        Steps(w, 100);
        // The mover overlaps for about 3 units, or 0.6 seconds, which makes some 30 steps; the
        // range below leaves room for the edges.
        var relevant = log.lines.Where(l => l.EndsWith("Water")).ToList();
        Assert.Equal("enter Water", relevant[0]);
        Assert.Equal("exit Water", relevant[^1]);
        Assert.Equal(1, log.Count("enter Water"));
        Assert.Equal(1, log.Count("exit Water"));
        // Inside for about (2 + 2 × 0.5) units at 5 units per second.
        Assert.InRange(log.Count("stay Water"), 25, 35);
    }

    [Theory]
    [InlineData("pair")]
    [InlineData("layers")]
    public void Ignored_pairs_fire_nothing(string how)
    {
        var (w, fighter, fighterLog, template) = Arena();
        var volume = w.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        if (how == "pair") w.Physics.IgnoreCollision(volume.GetComponent<BoxCollider>()!, fighter);
        else
        {
            volume.Layer = 10;
            fighter.GameObject.Layer = 11;
            w.Physics.IgnoreLayerCollision(10, 11);
        }
        Steps(w, 5);
        Assert.DoesNotContain(fighterLog.lines, l => l.Contains("Volume"));
        Assert.Empty(volume.GetComponent<ContactLog>()!.lines);
        // Lifting the ignore starts the contact.
        if (how == "pair") w.Physics.IgnoreCollision(volume.GetComponent<BoxCollider>()!, fighter, false);
        else w.Physics.IgnoreLayerCollision(10, 11, false);
        // Nothing has moved, so the pair has to be taken up again from the overlap alone, and as
        // an enter, not a stay.
        w.Step(Dt);
        Assert.Equal("enter Volume", fighterLog.lines[^1]);
    }

    sealed class DestroyOnEnter : Component
    {
        protected override void OnTriggerEnter(Collider other) => World.Destroy(GameObject);
    }

    [Fact]
    public void Callback_destroying_its_object_still_lets_the_others_hear_the_contact()
    {
        var (w, _, fighterLog, _) = Arena();
        var t = w.CreateTemplate("Bullet");
        t.AddComponent<SphereCollider>().isTrigger = true;
        // Added ahead of the log, and it asks for destruction within the callback. The log on the
        // same object and the fighter must still get their enter, so the destruction may not cut
        // the event short; the fighter's exit follows by the next step.
        t.AddComponent<DestroyOnEnter>();
        t.AddComponent<ContactLog>();
        var bullet = w.Instantiate(t, new Vector3(0, 1, 0), Quaternion.Identity);
        var bulletLog = bullet.GetComponent<ContactLog>()!;
        w.Step(Dt);
        Assert.Equal(new[] { "enter Fighter" }, bulletLog.lines);
        Assert.Contains("enter Bullet", fighterLog.lines);
        Assert.True(bullet.IsDestroyed);
        w.Step(Dt);
        Assert.Equal(1, fighterLog.Count("exit Bullet"));
    }

    [Fact]
    public void Triggers_meet_static_colliders_and_other_triggers()
    {
        var w = NewWorld();
        var wall = Box(w, "Wall", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        var wallLog = wall.GameObject.AddComponent<ContactLog>();
        var zone = Box(w, "Zone", new Vector3(0.8f, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var probe = Sphere(w, "Probe", new Vector3(1.5f, 0, 0), 0.3f, trigger: true);
        var other = Box(w, "Other", new Vector3(5, 0, 0), new Vector3(1, 1, 1)); // two solids never trigger
        // On x the wall spans -0.5 to 0.5, the zone 0.3 to 1.3 and the probe 1.2 to 1.8. The zone
        // therefore meets both neighbours, while the wall and the probe do not touch. No body or
        // mover is involved, so plain colliders are enough for trigger events.
        w.Step(Dt);
        Assert.Equal(new[] { "enter Zone" }, wallLog.lines);
        Assert.Equal(new[] { "enter Wall", "enter Probe" }, zoneLog.lines);
        // Two solid colliders touching each other produce no trigger events.
        other.Transform.Position = new Vector3(0.5f, 0, 0);
        w.Step(Dt);
        Assert.DoesNotContain(wallLog.lines, l => l.Contains("Other"));
        _ = probe;
    }

    [Fact]
    public void Rotated_box_trigger_uses_its_orientation()
    {
        var w = NewWorld();
        // A long thin box turned 90° about y lies along z, not x.
        Box(w, "Beam", Vector3.Zero, new Vector3(10, 1, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), trigger: true);
        // This sphere would lie inside the beam if its rotation were ignored, and the one on z
        // would lie outside, so the two logs would swap.
        var onX = Sphere(w, "OnX", new Vector3(4, 0, 0), 0.2f);
        var onZ = Sphere(w, "OnZ", new Vector3(0, 0, 4), 0.2f);
        var logX = onX.GameObject.AddComponent<ContactLog>();
        var logZ = onZ.GameObject.AddComponent<ContactLog>();
        w.Step(Dt);
        Assert.Empty(logX.lines);
        Assert.Equal(new[] { "enter Beam" }, logZ.lines);
    }

    [Fact]
    public void Child_volume_follows_its_moving_parent()
    {
        var w = NewWorld();
        var target = Sphere(w, "Target", new Vector3(6, 1, 0), 0.5f);
        var targetLog = target.GameObject.AddComponent<ContactLog>();
        var hero = w.CreateObject("Hero");
        var blade = w.CreateObject("Blade");
        blade.Transform.SetParent(hero.Transform, false);
        blade.Transform.LocalPosition = new Vector3(1, 1, 0);
        blade.AddComponent<SphereCollider>().isTrigger = true;
        // Registers the blade at its starting place, world x = 1, before the parent moves. Ten
        // moves of 0.5 then bring it to x = 6, the centre of the target.
        w.Step(Dt);
        for (int i = 0; i < 10; i++)
        {
            hero.Transform.Position += new Vector3(0.5f, 0, 0); // only the parent is written
            w.Step(Dt);
        }
        Assert.Equal(1, targetLog.Count("enter Blade"));
    }
}
