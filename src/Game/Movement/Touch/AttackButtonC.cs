using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// The on-screen attack button in the bottom right corner: every frame a finger is on it the hero's
/// attack controller is asked for a swing (the controller decides how often one really starts). It
/// shows its pressed look for a moment after each press.
/// </summary>
public class AttackButtonC : Component
{
    public const float PressedLookTime = PressFlash.Seconds;

    public GameObject? player;
    public int posX = 20;
    public int posY = 20;
    public int size = 120;
    public Texture? downTexture;
    public Texture? originalTexture;
    public bool onMobile;

    UiScreenImage? image;
    int laidOutWidth = -1, laidOutHeight = -1;
    readonly PressFlash flash = new();

    protected override void Awake()
    {
        image = GetComponent<UiScreenImage>() ?? GameObject.AddComponent<UiScreenImage>();
    }

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag(Tags.Player);
        Transform.SetParent(null, true);
        World.DontDestroyOnLoad(GameObject);
        originalTexture = image!.texture;
        Place();
        CheckPlatform();
    }

    /// <summary>Right edge <see cref="posX"/> from the screen's right, bottom <see cref="posY"/> above its bottom.</summary>
    void Place()
    {
        var screen = World.Screen;
        laidOutWidth = screen.Width;
        laidOutHeight = screen.Height;
        // Sized for a 720-high screen and grown or shrunk with the real one, as every control is.
        float s = screen.Height / Silkfang.Game.Core.Layout.ReferenceHeight;
        image!.pixelRect = new Rect(screen.Width - (posX + size) * s, screen.Height - (posY + size) * s, size * s, size * s);
    }

    public void CheckPlatform()
    {
        var app = World.Services.Get<IApplication>();
        onMobile = app is not null && app.IsMobile;
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(player))
        {
            World.Destroy(GameObject);
            return;
        }
        var screen = World.Screen;
        if (screen.Width != laidOutWidth || screen.Height != laidOutHeight) Place();

        var input = World.Input;
        var rect = image!.pixelRect;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (rect.Contains(t.position)) RunRoutine(Activate());
        }
        // A click counts too off a phone.
        if (!onMobile && input.ClickApartFromTouches && rect.Contains(input.PointerPosition))
            RunRoutine(Activate());
    }

    IEnumerator Activate()
    {
        var atk = EngineObject.IsAlive(player) ? player!.GetComponent<AttackTriggerC>() : null;
        atk?.TriggerAttack();
        return flash.Show(World, image, downTexture, originalTexture, unscaled: false);
    }
}
