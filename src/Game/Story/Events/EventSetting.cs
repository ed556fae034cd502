using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// One typed step of the sequence its object's <see cref="EventActivator"/> runs; the steps run in the order
/// of these components on the object. Every parameter is generic: the step's <see cref="type"/> says which it
/// reads (a content file may also name them by what they mean for that type, see <see cref="FieldFor"/>). A
/// step does its one thing and hands over to the next, at once or once its work is done.
/// </summary>
public partial class EventSetting : Component, IDialogueStep, IDesignerNames
{
    public enum ParametersType
    {
        Dialogue = 0,
        Wait = 1,
        ActivateOtherEvent = 2,
        SpawnPrefabAtObject = 3,
        GoToEvent = 4,
        FreezeAll = 5,
        MoveObjectTowards = 6,
        EnableObject = 7,
        DisableObject = 8,
        DeleteObject = 9,
        PlayLegacyAnimation = 10,
        PlayMecanimAnimation = 11,
        ControlBoolean = 12,
        ControlVariable = 13,
        ConditionCheck = 14,
        PlayBGM = 15,
        PlayOneShotAudio = 16,
        ChangeScene = 17,
        SetObjectLocation = 18,
        SetObjectRotation = 19,
        SetObjectAtObjectPosition = 20,
        LookAtTarget = 21,
        StopMovingAndLooking = 22,
        SetParent = 23,
        Unparent = 24,
        AmbientEditor = 25,
        LightEditor = 26,
        FadeImage = 27,
        MoveImage = 28,
        ScreenShake = 29,
        BreakEvent = 30,
        SetCameraTarget = 31,
        LockCamera = 32,
        AddCash = 33,
        AddSkillPoint = 34,
        AddStatusPoint = 35,
        AddItem = 36,
        AddEquipment = 37,
        SetTimeScale = 38,
        AddQuest = 39,
        SendMessage = 40,
    }

    public enum IntValueSet
    {
        Equal = 0,
        Plus = 1,
        Minus = 2,
        Multiply = 3,
        Divide = 4,
    }

    public enum ConditionChecker
    {
        GreaterOrEqual = 0,
        Greater = 1,
        Equal = 2,
        LessOrEqual = 3,
        Less = 4,
        NotEqual = 5,
    }

    public enum CondiCheckForm
    {
        Variable = 0,
        Boolean = 1,
    }

    public ParametersType type = ParametersType.Dialogue;
    public string message = "";
    public Transform? target;
    public Transform? target2;
    public bool targetIsPlayer;
    public float floatVar = 2f;
    public float floatVar2;
    public float floatVar3 = 1f;
    public float floatVar4 = 50f;
    public float floatVar5 = 50f;
    public Vector3 vector3Var;
    /// <summary>No step reads it.</summary>
    public Vector3 vector3Var2;
    public Vector2 vector2Var = new(100, 100);
    public Transform? objectVar;
    public string msgString = "";
    public string msgString2 = "";
    public int intVar, intVar2, intVar3, intVar4;
    public bool boolVar, boolVar2, boolVar3;
    public bool boolVar4 = true;
    public bool boolVar5;
    public bool sendBack;
    public bool stopMoving;
    public AnimationClip? animClip;
    public AudioClip? audiClip;
    public string stringVar = "";
    public string stringVar2 = "";
    public Color colorVar = Color.White;
    public Color colorVar2 = Color.Black;
    public Color colorVar3 = Color.White;
    public SkyMaterial? matVar;
    public Light? lightVar;
    public float lightIntesity = 0.5f;
    public UiImage? imageVar, imageVar2, textBoxVar;
    public UiText? showText, nameText;
    /// <summary>No step reads it.</summary>
    public Sprite? spriteVar;
    public IntValueSet math = IntValueSet.Equal;
    public ConditionChecker condi = ConditionChecker.GreaterOrEqual;
    /// <summary>No step reads it: the flag form is chosen by <see cref="boolVar"/>.</summary>
    public CondiCheckForm condiForm = CondiCheckForm.Variable;
    /// <summary>Designer's notes; never read.</summary>
    public string note = "", noteId = "";

    // The sequence this step belongs to, and where in it; set when the activator gathers its steps.
    EventActivator? owner;
    internal int index = -1;
    // The run of the sequence in which this step last started, so a late call from an older run is ignored.
    internal int startedRun = -1;
    bool warnedNoOwner;

    internal void Join(EventActivator activator, int at)
    {
        owner = activator;
        index = at;
    }

    /// <summary>The activator of this step's sequence (the one on its object).</summary>
    public EventActivator? Owner
    {
        get
        {
            if (!EngineObject.IsAlive(owner)) owner = GetComponent<EventActivator>();
            return owner;
        }
    }

    /// <summary>This step is the one its sequence is on, in the run it started in.</summary>
    public bool IsCurrent => Owner is { } a && a.IsOn(this);

    /// <summary>Runs this step: does its one thing, then hands over (at once or when its work is done).</summary>
    public void Activate()
    {
        var a = Owner;
        if (a is null)
        {
            if (!warnedNoOwner) World.Log.Write($"EventSetting on \"{Name}\": no EventActivator on the object; the step does nothing");
            warnedNoOwner = true;
            return;
        }
        a.EnsureJoined(this);
        startedRun = a.RunToken;
        switch (type)
        {
            case ParametersType.Dialogue: StartDialogue(); break;
            case ParametersType.Wait: a.WaitFor(this, floatVar); break;
            case ParametersType.ActivateOtherEvent: ActivateOther(); break;
            case ParametersType.SpawnPrefabAtObject: SpawnPrefab(targetIsPlayer ? 1 : 0); NextEvent(); break;
            case ParametersType.GoToEvent: GoToEvent(intVar); break;
            case ParametersType.FreezeAll: GlobalConditionC.freezeAll = boolVar; NextEvent(); break;
            case ParametersType.MoveObjectTowards: StartMove(); break;
            case ParametersType.EnableObject: SetTarget()?.GameObject.SetActive(true); NextEvent(); break;
            case ParametersType.DisableObject: SetTarget()?.GameObject.SetActive(false); NextEvent(); break;
            case ParametersType.DeleteObject: DeleteTarget(); NextEvent(); break;
            case ParametersType.PlayLegacyAnimation: PlayLegacy(); NextEvent(); break;
            case ParametersType.PlayMecanimAnimation: PlayMecanim(); NextEvent(); break;
            case ParametersType.ControlBoolean: SetFlag(); NextEvent(); break;
            case ParametersType.ControlVariable: SetVariable(); NextEvent(); break;
            case ParametersType.ConditionCheck: Branch(); break;
            case ParametersType.PlayBGM: PlayMusic(); NextEvent(); break;
            case ParametersType.PlayOneShotAudio: PlayOnce(); NextEvent(); break;
            case ParametersType.ChangeScene: ChangeScene(); NextEvent(); break;
            case ParametersType.SetObjectLocation: PlaceTarget(); NextEvent(); break;
            case ParametersType.SetObjectRotation: TurnTarget(); NextEvent(); break;
            case ParametersType.SetObjectAtObjectPosition: PutTargetAtTarget2(); NextEvent(); break;
            case ParametersType.LookAtTarget: Look(); NextEvent(); break;
            case ParametersType.StopMovingAndLooking: StopMover(); NextEvent(); break;
            case ParametersType.SetParent: Parent(); NextEvent(); break;
            case ParametersType.Unparent: Unparent(); NextEvent(); break;
            case ParametersType.AmbientEditor: SetSkyFog(); NextEvent(); break;
            case ParametersType.LightEditor: SetLight(); NextEvent(); break;
            case ParametersType.FadeImage: Fade(); NextEvent(); break;
            case ParametersType.MoveImage: MoveImageStep(); NextEvent(); break;
            case ParametersType.ScreenShake: ShakeCamera(); NextEvent(); break;
            case ParametersType.BreakEvent: a.EndEvent(); break;
            case ParametersType.SetCameraTarget: SetCameraTarget(); NextEvent(); break;
            case ParametersType.LockCamera: GlobalConditionC.freezeCam = boolVar; NextEvent(); break;
            case ParametersType.AddCash: Reward(); NextEvent(); break;
            case ParametersType.AddSkillPoint: Reward(); NextEvent(); break;
            case ParametersType.AddStatusPoint: Reward(); NextEvent(); break;
            case ParametersType.AddItem: Reward(); NextEvent(); break;
            case ParametersType.AddEquipment: Reward(); NextEvent(); break;
            case ParametersType.SetTimeScale: World.Time.TimeScale = floatVar3; NextEvent(); break;
            case ParametersType.AddQuest: Reward(); NextEvent(); break;
            case ParametersType.SendMessage: Send(); NextEvent(); break;
            default:
                World.Log.Write($"EventSetting on \"{Name}\": step {index} has no type {(int)type}; skipped");
                NextEvent();
                break;
        }
    }

    /// <summary>Advances the sequence by one step from this one; a call from a step that is not the current one (an older run's late reply) is ignored.</summary>
    public void NextEvent()
    {
        var a = Owner;
        if (a is null || !a.IsOn(this)) return;
        a.Advance();
    }

    /// <summary>Jumps this step's sequence to step <paramref name="id"/>.</summary>
    public void GoToEvent(int id)
    {
        var a = Owner;
        if (a is null || !a.IsOn(this)) return;
        a.JumpTo(id);
    }

    /// <summary>The player read this step's line: the dialogue is hidden and the sequence goes on.</summary>
    public void FinishDialogue()
    {
        HideDialogue();
        NextEvent();
    }

    /// <summary>A continuation that carries the run it belongs to (a mover arriving): ignored unless that run is on this step.</summary>
    internal void Continue(int run)
    {
        if (run != startedRun) return;
        NextEvent();
    }
}
