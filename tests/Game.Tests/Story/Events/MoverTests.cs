using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;
using static Silkfang.Game.Story.EventSetting;
using static Silkfang.Game.Tests.Story.SequenceRig;

namespace Silkfang.Game.Tests.Story;

/// <summary>Objects moved and turned by a sequence, and a sequence that waits for the arrival.</summary>
public class MoverTests
{
    /// <summary>A cart at the origin sent toward a marker at <paramref name="distance"/> on x; the sequence counts when it goes on.</summary>
    static (SequenceRig r, EventActivator a, GameObject cart) Send(float distance, float speed, float reach, bool sendBack, bool capsule = false, bool stop = false)
    {
        var r = new SequenceRig();
        var cart = r.Thing("Cart", new Vector3(0, 0, 10));
        cart.AddComponent<EventProbe>();
        if (capsule)
        {
            var cc = cart.AddComponent<CharacterController>();
            cc.radius = 0.3f;
            cc.height = 1f;
            cc.center = new Vector3(0, 0.6f, 0);
            cc.stepOffset = 0;
        }
        var mark = r.Thing("Mark", new Vector3(distance, 0, 10));
        var a = r.Sequence("Haul",
            S(ParametersType.MoveObjectTowards, s =>
            {
                s.target = cart.Transform; s.target2 = mark.Transform; s.floatVar = speed; s.floatVar2 = reach;
                s.boolVar = capsule; s.sendBack = sendBack; s.msgString = "Arrived"; s.stopMoving = stop;
            }),
            Count(1));
        r.Step(); // the mover's first physics step comes in the frame after it was added
        return (r, a, cart);
    }

    [Fact]
    public void Without_waiting_the_sequence_goes_on_at_once_and_the_object_moves_in_physics_steps()
    {
        var (r, a, cart) = Send(10, speed: 4, reach: 0.1f, sendBack: false);
        a.ActivateEvent();
        Assert.Equal(1, r.Vars[1]);
        r.StepSeconds(1);
        Assert.Equal(4, cart.Transform.Position.X, 1);
    }

    [Fact]
    public void A_mover_exactly_at_its_reach_moves_once_more_and_arrives_in_the_same_step_advancing_once()
    {
        // Speed 64 moves one unit a physics step; the marker is 3 units away with a reach of 1.
        var (r, a, cart) = Send(3, speed: 64, reach: 1, sendBack: true);
        a.ActivateEvent();
        Assert.Equal(0, r.Vars[1]);
        r.Step(); // d 3: moves to 1
        r.Step(); // d 2: moves to 2
        Assert.Equal(0, r.Vars[1]);
        r.Step(); // d 1 = reach: moves to 3 and arrives
        Assert.Equal(3, cart.Transform.Position.X, 3);
        Assert.Equal(1, r.Vars[1]);
        var probe = cart.GetComponent<EventProbe>()!;
        Assert.Single(probe.heard);

        // Without stopping on arrival it keeps arriving (and saying so) but the sequence went on only once.
        r.Step(5);
        Assert.Equal(6, probe.heard.Count);
        Assert.Equal(1, r.Vars[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_capsule_mover_lands_on_its_destination_even_with_no_reach(bool stop)
    {
        // 1.3 units at 1 a step (speed 64): a full step more would overshoot forever.
        var (r, a, cart) = Send(1.3f, speed: 64, reach: 0, sendBack: true, capsule: true, stop: stop);
        a.ActivateEvent();
        r.Step(4);
        Assert.Equal(1.3f, cart.Transform.Position.X, 2);
        Assert.Equal(1, r.Vars[1]);
        Assert.Equal(!stop, cart.GetComponent<MovingLookingEvent>()!.onMoving);
    }

    [Fact]
    public void A_capsule_move_of_an_object_without_a_capsule_moves_it_directly_with_a_line()
    {
        var (r, a, cart) = Send(1, speed: 64, reach: 0, sendBack: true);
        a.Steps[0].boolVar = true;
        a.ActivateEvent();
        r.Step(2);
        Assert.Equal(1, cart.Transform.Position.X, 3);
        Assert.Equal(1, r.Vars[1]);
        Assert.Equal(1, r.LogCount("no CharacterController to move with; moving it directly"));
    }

    [Fact]
    public void An_arrival_after_a_restart_does_not_advance_the_new_run()
    {
        var r = new SequenceRig();
        var cart = r.Thing("Cart");
        var mark = r.Thing("Mark", new Vector3(2, 0, 0));
        // 0: move and wait, 1: count, 2: wait long, 3: count.
        var a = r.Sequence("Haul",
            S(ParametersType.MoveObjectTowards, s => { s.target = cart.Transform; s.target2 = mark.Transform; s.floatVar = 64; s.floatVar2 = 0.01f; s.sendBack = true; }),
            Count(1), Wait(10), Count(2));
        r.Step();
        a.ActivateEvent();
        a.ActivateEventId(2); // now on the long wait; the cart still rolls
        r.Step(4);
        Assert.Equal(2, cart.Transform.Position.X, 3);
        Assert.Equal((0, 0), (r.Vars[1], r.Vars[2]));
        Assert.Equal(2, a.runEvent);
    }

    [Fact]
    public void A_mover_follows_a_moving_destination_and_turns_toward_it_about_the_vertical()
    {
        var r = new SequenceRig();
        var ant = r.Thing("Ant");
        var leader = r.Thing("Leader", new Vector3(0, 3, 10));
        var a = r.Sequence("Follow", S(ParametersType.MoveObjectTowards, s =>
        {
            s.target = ant.Transform; s.target2 = leader.Transform; s.floatVar = 2; s.floatVar2 = 1;
            s.boolVar2 = true; s.boolVar3 = true;
        }));
        r.Step();
        a.ActivateEvent();
        r.StepSeconds(1);
        leader.Transform.Position = new Vector3(10, 3, 0);
        r.StepSeconds(2);
        var m = ant.GetComponent<MovingLookingEvent>()!;
        Assert.Equal(leader.Transform.Position, m.destinationPosition);
        var fwd = ant.Transform.Forward;
        Assert.Equal(0, fwd.Y, 3); // y locked
        Assert.True(fwd.X > 0.5f, $"turned toward the leader: {fwd}");
    }

    [Fact]
    public void Moving_toward_the_hero_finds_it_by_tag()
    {
        var r = new SequenceRig();
        r.hero.Transform.Position = new Vector3(4, 0, 0);
        var pup = r.Thing("Pup", new Vector3(-4, 0, 0));
        var a = r.Sequence("Come", S(ParametersType.MoveObjectTowards, s => { s.target = pup.Transform; s.boolVar5 = true; s.floatVar = 64; s.floatVar2 = 1.5f; s.stopMoving = true; s.sendBack = true; }), Count(1));
        r.Step();
        a.ActivateEvent();
        r.Step(10);
        Assert.Equal(1, r.Vars[1]);
        Assert.InRange(Vector3.Distance(pup.Transform.Position, r.hero.Transform.Position), 0.5f, 1.5f);
    }
}
