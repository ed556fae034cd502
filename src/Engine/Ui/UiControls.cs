using System.Numerics;

namespace Silkfang.Engine;

public interface IUiPointerEnter { void OnPointerEnter(); }
public interface IUiPointerExit { void OnPointerExit(); }
public interface IUiPointerDown { void OnPointerDown(); }
public interface IUiPointerUp { void OnPointerUp(); }
public interface IUiPointerClick { void OnPointerClick(); }

/// <summary>
/// Takes drags that start on it or on anything inside it: once a held pointer has moved
/// <see cref="UiSystem.DragThreshold"/> pixels from where it went down, the nearest such handler above the press
/// begins a drag, and the control pressed loses its click (a card dragged by its button does not press it).
/// </summary>
public interface IUiDragHandler
{
    void OnBeginDrag(Vector2 from);
    void OnDrag(Vector2 at);
    void OnEndDrag(Vector2 at);
}

/// <summary>Designer-bound pointer hooks on any UI object (row hover tooltips, hold-to-jump buttons).</summary>
public sealed class UiPointerEvents : Component, IUiPointerEnter, IUiPointerExit, IUiPointerDown, IUiPointerUp, IUiPointerClick
{
    public UiEvent onPointerEnter = new();
    public UiEvent onPointerExit = new();
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();
    public UiEvent onPointerClick = new();

    protected override void Awake()
    {
        onPointerEnter = DesignerData.Record(this, onPointerEnter, nameof(onPointerEnter));
        onPointerExit = DesignerData.Record(this, onPointerExit, nameof(onPointerExit));
        onPointerDown = DesignerData.Record(this, onPointerDown, nameof(onPointerDown));
        onPointerUp = DesignerData.Record(this, onPointerUp, nameof(onPointerUp));
        onPointerClick = DesignerData.Record(this, onPointerClick, nameof(onPointerClick));
    }

    public void OnPointerEnter() => onPointerEnter.Invoke();
    public void OnPointerExit() => onPointerExit.Invoke();
    public void OnPointerDown() => onPointerDown.Invoke();
    public void OnPointerUp() => onPointerUp.Invoke();
    public void OnPointerClick() => onPointerClick.Invoke();
}

/// <summary>Base of controls: <see cref="interactable"/> gates them and dims their graphic.</summary>
public abstract class UiSelectable : Component
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    /// <summary>Chosen with the keys or a pad (menus walked without a pointer); looks like a hovered control.</summary>
    public bool IsSelected { get; set; }

    /// <summary>Takes input: interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered || IsSelected ? highlightedColor : normalColor;

    internal virtual void PointerDown(Vector2 at) { }
    internal virtual void PointerDrag(Vector2 at) { }
    internal virtual void PointerClick() { }
}

/// <summary>A push button: on a click (press and release over it) its action list runs in order, then code listeners.</summary>
public sealed class UiButton : UiSelectable
{
    public UiEvent onClick = new();

    protected override void Awake() => onClick = DesignerData.Record(this, onClick, nameof(onClick));

    /// <summary>Clicks the button from code (ignored while not interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) onClick?.Invoke();
    }

    internal override void PointerClick() => Click();
}

/// <summary>A value in [minValue, maxValue] set by dragging across the control; every change raises onValueChanged.</summary>
public sealed class UiSlider : UiSelectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Shown filled up to the value when set.</summary>
    public UiImage? fillImage;
    public UiEvent<float> onValueChanged = new();
    [Serialized] float current;

    protected override void Awake() => onValueChanged = DesignerData.Record(this, onValueChanged, nameof(onValueChanged));

    public float value
    {
        get => Clamp(current);
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + MathX.Clamp01(value) * (maxValue - minValue);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = MathX.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        float before = value;
        current = Clamp(v);
        if (EngineObject.IsAlive(fillImage)) fillImage!.fillAmount = normalizedValue;
        if (notify && current != before) onValueChanged?.Invoke(current);
    }

    internal override void PointerDown(Vector2 at) => PointerDrag(at);

    internal override void PointerDrag(Vector2 at)
    {
        if (!IsInteractable()) return;
        var r = (GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>()).ScreenRect;
        if (r.width <= 0) return;
        normalizedValue = MathX.Clamp01((at.X - r.x) / r.width);
    }
}

public enum UiContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>Editable text: a click focuses it, typing edits it up to <see cref="characterLimit"/>, Return or a click elsewhere ends the edit.</summary>
public sealed class UiInputField : UiSelectable
{
    public int characterLimit;
    public UiContentType contentType;
    /// <summary>Mirrors the text while set.</summary>
    public UiText? textComponent;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();
    /// <summary>The text is chosen whole when the field takes the focus (a suggested name the first letter replaces).</summary>
    public bool selectAllOnFocus;
    [Serialized] string value = "";

    protected override void Awake()
    {
        onValueChanged = DesignerData.Record(this, onValueChanged, nameof(onValueChanged));
        onEndEdit = DesignerData.Record(this, onEndEdit, nameof(onEndEdit));
    }

    public bool isFocused { get; internal set; }

    /// <summary>The whole text is chosen: the next letter replaces it, Backspace clears it.</summary>
    public bool AllChosen { get; private set; }

    /// <summary>Chooses the whole text (Ctrl+A); an empty field has nothing to choose.</summary>
    public void ChooseAll() => AllChosen = value.Length > 0;

    /// <summary>Leaves the text as it is, nothing chosen (a field given the focus back mid-edit).</summary>
    public void ChooseNone() => AllChosen = false;

    internal void Focused(bool on)
    {
        isFocused = on;
        if (on) AllChosen = selectAllOnFocus && value.Length > 0;
    }

    public string text
    {
        get => value;
        set
        {
            this.value = Limit(value ?? "");
            AllChosen = false;
            if (EngineObject.IsAlive(textComponent)) textComponent!.text = this.value;
        }
    }

    string Limit(string s) => characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;

    public void ActivateInputField() { if (IsInteractable()) World.Ui.Focus(this); }
    public void DeactivateInputField() { if (isFocused) World.Ui.Focus(null); }

    internal void Type(string typed, bool backspace)
    {
        string before = value;
        string s = value;
        if (AllChosen && (backspace || Gui.EditsText(typed))) { s = ""; backspace = false; }
        if (backspace && s.Length > 0) s = s[..^1];
        foreach (char ch in typed)
        {
            if (ch == '\b') { if (s.Length > 0) s = s[..^1]; continue; }
            if (char.IsControl(ch)) continue;
            if (contentType == UiContentType.IntegerNumber && !(char.IsDigit(ch) || (ch == '-' && s.Length == 0))) continue;
            if (contentType == UiContentType.DecimalNumber && !(char.IsDigit(ch) || ch == '.' || (ch == '-' && s.Length == 0))) continue;
            if (characterLimit > 0 && s.Length >= characterLimit) break;
            s += ch;
        }
        if (s == before) return;
        text = s;
        onValueChanged?.Invoke(value);
    }

    internal void EndEdit() => onEndEdit?.Invoke(value);
}
