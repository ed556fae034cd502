using System.Collections;
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>A reach-the-ally ending: close enough to the captive, the ending camera plays and the level is won.</summary>
public sealed class AllyDist : Component
{
    public Transform? Spider;
    public Transform? Ally_Spider;
    public float Dist;
    public bool istopDist;
    public float StopDist;
    public GameObject? _MainCam;
    public GameObject? AllyCamera;
    public GameObject? AllyParticales;

    protected override void Start() => _MainCam = World.FindWithTag("MainCamera");

    protected override void Update()
    {
        // The hero is destroyed when it dies; without both ends there is nothing to measure.
        if (!Spider || !Ally_Spider) return;
        Dist = Vector3.Distance(Spider!.Position, Ally_Spider!.Position);
        if (Dist < StopDist && !istopDist)
        {
            istopDist = true;
            StartRoutine(Wait_End());
        }
    }

    IEnumerator Wait_End()
    {
        yield return new WaitSeconds(1.5f);
        if (_MainCam) _MainCam!.SetActive(false);
        if (AllyCamera) AllyCamera!.SetActive(true);
        yield return new WaitSeconds(1.5f);
        if (AllyParticales) AllyParticales!.SetActive(true);
        yield return new WaitSeconds(3.5f);
        var controller = AnimalGameController.ins;
        if (controller is not null) controller.LevelUp(true);
        else World.Log.Write("AllyDist: the ally was reached but the level has no AnimalGameController");
    }
}
