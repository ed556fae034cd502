using Silkfang.Engine;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Hud;

/// <summary>
/// A retained panel of one hero's (the HUD's bars, the status panel): told its hero by the window manager,
/// or finding the one tagged "Player" itself; kept across scene loads, and gone when that hero goes, whether
/// it is shown or hidden.
/// </summary>
public abstract class HeroPanelC : Component, IHeroWindow, IHeroPanel
{
    public GameObject? player;

    public void SetHero(GameObject hero) => player = hero;
    public virtual void OnWindowShown() { }
    public bool HeroGone => player is not null && !EngineObject.IsAlive(player);
    public GameObject PanelObject => GameObject;

    protected override void Awake() => HeroWatch.For(World).Add(this);
    protected override void OnDestroy() => HeroWatch.For(World).Remove(this);

    protected override void Start()
    {
        World.DontDestroyOnLoad(GameObject);
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag("Player");
    }
}
