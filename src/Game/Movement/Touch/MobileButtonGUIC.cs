using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// The attack button and three skill buttons in the bottom right corner, drawn in the GUI pass; each
/// presses in every frame a finger (or the held mouse) is on it.
/// </summary>
public class MobileButtonGUIC : Component
{
    public Texture? attackIcon;
    public Texture? skillIcon1;
    public Texture? skillIcon2;
    public Texture? skillIcon3;

    AttackTriggerC? hero;

    /// <summary>The four buttons for a screen of <paramref name="w"/> × <paramref name="h"/> pixels: attack, then skills 1 to 3.</summary>
    public static Rect ButtonRect(int button, int w, int h) => button switch
    {
        0 => new Rect(w - 185, h - 180, 120, 120),
        1 => new Rect(w - 250, h - 265, 80, 80),
        2 => new Rect(w - 170, h - 265, 80, 80),
        _ => new Rect(w - 90, h - 265, 80, 80),
    };

    AttackTriggerC? Hero()
    {
        if (EngineObject.IsAlive(hero)) return hero;
        hero = World.FindWithTag(Tags.Player)?.GetComponent<AttackTriggerC>();
        return hero;
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.ScaleTo(Silkfang.Game.Core.Layout.ReferenceHeight);
        int w = (int)gui.Width, h = (int)gui.Height;
        // A button without an icon is left out (a kit with its own attack button gives only skill icons).
        if (attackIcon is not null && gui.RepeatButton(ButtonRect(0, w, h), attackIcon)) Hero()?.TriggerAttack();
        if (skillIcon1 is not null && gui.RepeatButton(ButtonRect(1, w, h), skillIcon1)) Hero()?.TriggerSkill(0);
        if (skillIcon2 is not null && gui.RepeatButton(ButtonRect(2, w, h), skillIcon2)) Hero()?.TriggerSkill(1);
        if (skillIcon3 is not null && gui.RepeatButton(ButtonRect(3, w, h), skillIcon3)) Hero()?.TriggerSkill(2);
    }
}

/// <summary>Slides its object along its own axes with "Horizontal" and "Vertical" (no collision, no gravity).</summary>
public class PlayerMovement : Component
{
    public float moveSpeed = 3f;

    protected override void Update()
    {
        var input = World.Input;
        float dt = World.Time.DeltaTime;
        var local = new Vector3(input.GetAxis("Horizontal") * moveSpeed * dt, 0, input.GetAxis("Vertical") * moveSpeed * dt);
        Transform.Position += Transform.TransformDirection(local);
    }
}
