using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>
/// Puts the moving parts on a hero object: the capsule (height 2, radius 0.5, feet at the object's
/// origin, step offset 0.3, slope limit 45), the motor and the input controller. Scene builders call
/// it inside a world batch, before the hero's attack controller, so its creation sees them.
/// </summary>
public static class HeroMovementKit
{
    public static PlayerInputControllerC AddTo(GameObject hero)
    {
        var cc = hero.GetComponent<CharacterController>() ?? hero.AddComponent<CharacterController>();
        cc.height = 2f;
        cc.radius = 0.5f;
        cc.center = new Vector3(0, 1, 0);
        cc.stepOffset = 0.3f;
        cc.slopeLimit = 45f;
        if (hero.GetComponent<CharacterMotorC>() is null) hero.AddComponent<CharacterMotorC>();
        return hero.GetComponent<PlayerInputControllerC>() ?? hero.AddComponent<PlayerInputControllerC>();
    }
}
