/*
 * Keeps one of two attack sets loaded in the monster's AIsetAdvanceC, chosen by how far its target
 * is. Start puts the sets into modeSetting, close in slot 0 and long in slot 1; Update measures
 * the distance and calls SwitchMode when m names the other set. Start copies nothing into the AI,
 * so the AI's own values stay in force until the first switch.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Ai;

/// <summary>One attack set of an advanced monster (close or long range).</summary>
public sealed class AiModeSet
{
    public float approachDistance = 2f;
    public float speed = 4f;
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public GameObject? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.3f;
    public float comboDelay = 0.3f;
    public float attackDelay = 0.5f;
    public AudioClip? attackVoice;
}

/// <summary>Swaps an advanced monster's attack set by the distance to its target; at exactly switchInRange the long set wins.</summary>
public class AiAdvanceSwitchModeC : Component
{
    public AiModeSet[] modeSetting = new AiModeSet[2];
    public AiModeSet closeRangeSet = new();
    public AiModeSet longRangeSet = new();
    public float switchInRange = 5.5f;
    public int m;
    public GameObject? closeRangeweaponMesh;
    public GameObject? longRangeweaponMesh;

    AIsetAdvanceC? ai;

    protected override void Start()
    {
        if (modeSetting is null || modeSetting.Length < 2) modeSetting = new AiModeSet[2];
        modeSetting[0] = closeRangeSet;
        modeSetting[1] = longRangeSet;
        ai = GetComponent<AIsetAdvanceC>();
        if (ai is null) World.Log.Write($"{GameObject.Name}: AiAdvanceSwitchModeC needs an AIsetAdvanceC; modes stay as they are");
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(ai) || !EngineObject.IsAlive(ai!.followTarget)) return;
        var here = Transform.Position;
        var there = ai.followTarget!.Position;
        // Height is left out, so a target on a ledge counts by its ground distance. At the default
        // range, 5.5 switches to the long set and 5.4 switches back.
        float d = Vector2.Distance(new Vector2(here.X, here.Z), new Vector2(there.X, there.Z));
        if (m == 1 && d < switchInRange) SwitchMode(0);
        else if (m == 0 && d >= switchInRange) SwitchMode(1);
    }

    /// <summary>Copies a mode's set into the AI; an unset attack point or template keeps the AI's current one.</summary>
    public void SwitchMode(int mode)
    {
        if (mode < 0 || mode >= modeSetting.Length || modeSetting[mode] is null) return;
        m = mode;
        if (!EngineObject.IsAlive(ai)) return;
        var set = modeSetting[mode];
        // The old index belongs to the other set's clips. A strike already winding up keeps its
        // clip and cast time, but reads bulletPrefab and attackPoint only when it lands, so its
        // blow can come from the new set.
        ai!.c = 0;
        ai.approachDistance = set.approachDistance;
        ai.speed = set.speed;
        if (EngineObject.IsAlive(set.bulletPrefab)) ai.bulletPrefab = set.bulletPrefab;
        if (EngineObject.IsAlive(set.attackPoint)) ai.attackPoint = set.attackPoint;
        ai.attackCast = set.attackCast;
        ai.comboDelay = set.comboDelay;
        ai.attackDelay = set.attackDelay;
        // Null becomes an empty array, with which a strike plays no clip and rests attackDelay
        // after its blow.
        ai.attackAnimation = set.attackAnimation ?? new AnimationClip?[0];
        ai.attackVoice = set.attackVoice;
        if (EngineObject.IsAlive(closeRangeweaponMesh)) closeRangeweaponMesh!.SetActive(mode == 0);
        if (EngineObject.IsAlive(longRangeweaponMesh)) longRangeweaponMesh!.SetActive(mode == 1);
    }
}
