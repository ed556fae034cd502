using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Level;

/// <summary>The hero's health slider, and a note in the log when something edible is in reach.</summary>
public sealed class PlayerFunctions : Component
{
    public UiSlider? sl;

    StatusC? status;

    protected override void Start()
    {
        status = GetComponent<StatusC>();
        if (status is null)
        {
            World.Log.Write($"PlayerFunctions on \"{Name}\" has no StatusC; the health slider stays as it is");
            return;
        }
        if (sl) sl!.value = status.health / status.maxHealth;
    }

    protected override void Update()
    {
        // A fixed divisor of 100, as the slider is drawn; float division so partial health shows.
        if (status is null || !sl) return;
        sl!.value = status.health / 100f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("EatUp")) World.Log.Write("EatAble");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("EatUp")) World.Log.Write("Exit EatAble");
    }
}
