using System.Collections;
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Ai;

/// <summary>Plain falling at a constant speed, and knock-ups, for monsters that walk without a character motor.</summary>
public class MonGravity : Component
{
    /// <summary>Fall speed in units per second (constant, no acceleration).</summary>
    public float gravity = 7f;
    public CharacterController? controller;
    /// <summary>Runtime: a knock-up is in progress.</summary>
    public bool bounce;
    public float boucingForce = 5f;
    public float backForce = 5f;
    public bool freezeGravity;
    /// <summary>Never knocked up.</summary>
    public bool stability;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(controller)) controller = GetComponent<CharacterController>();
        if (controller is null)
        {
            World.Log.Write($"{GameObject.Name}: MonGravity has no CharacterController to move; it does nothing");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(controller)) return;
        float dt = World.Time.DeltaTime;
        if (!(dt > 0f)) return;
        if (bounce)
        {
            Vector3 v = Transform.TransformDirection(new Vector3(0, boucingForce, -backForce));
            v.Y -= 10f * dt;
            v.Z -= 10f * dt;
            controller!.Move(v * dt);
        }
        else if (!freezeGravity) controller!.Move(new Vector3(0, -gravity * dt, 0));
    }

    /// <summary>Knocks the monster up and back for <paramref name="jtime"/> seconds.</summary>
    public void BounceUp(float force, float jtime, float bforce)
    {
        if (bounce || stability) return;
        // An inactive monster has no timer to end the knock-up with.
        if (!GameObject.ActiveInHierarchy) return;
        boucingForce = force;
        backForce = bforce;
        bounce = true;
        if (StartRoutine(BounceDown(jtime)) is null) bounce = false;
    }

    IEnumerator BounceDown(float jtime)
    {
        yield return WaitSeconds.Of(jtime);
        bounce = false;
    }
}
