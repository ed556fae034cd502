using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Front;

namespace Silkfang.Game.Persistence;

/// <summary>
/// Letters on the screen for a name chosen without a keyboard: while the name field has the typing focus a grid of
/// letters shows beside it. The arrows or the pad's d-pad choose a letter (the first press shows where the choice is);
/// the pad's A (or Enter, once an arrow has shown the choice) puts it at the end of the name, X takes the last one off, Y switches between capitals and
/// small letters; "Done", Enter with no letter shown, or B and Escape (the title's own) end the name. A click on
/// a letter works too, and typed keys go on typing as before.
/// </summary>
public sealed class NamePickerC : Component
{
    public UiInputField? field;
    /// <summary>Where the letters are built; shown only while the field has the focus.</summary>
    public GameObject? panel;
    public float cell = 54, gap = 6;
    /// <summary>Room above the letters (for the panel's hint).</summary>
    public float top;

    /// <summary>The letters, ten to a row; a space is one of them.</summary>
    public const string Capitals = "ABCDEFGHIJKLMNOPQRSTUVWXYZ -'.";
    public const string Small = "abcdefghijklmnopqrstuvwxyz -'.";
    const int Columns = 10;
    const int LetterRows = 3;
    // The last row: three wide keys, over columns 0-2, 3-6 and 7-9.
    static readonly int[] WideStart = [0, 3, 7];
    static readonly string[] WideLabels = ["Aa", "Delete", "Done"];

    /// <summary>The chosen key's row (0-2 letters, 3 the wide keys) and column.</summary>
    public int Row { get; private set; }
    public int Column { get; private set; }
    /// <summary>The choice is shown (after an arrow, until a key is typed).</summary>
    public bool Showing { get; private set; }
    public bool Capital { get; private set; } = true;
    public bool Open => EngineObject.IsAlive(panel) && panel!.ActiveSelf;

    readonly UiButton?[] letters = new UiButton?[Columns * LetterRows];
    readonly UiButton?[] wide = new UiButton?[3];
    bool openLastFrame;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(field) || !EngineObject.IsAlive(panel))
        {
            World.Log.Write($"Name picker \"{Name}\" has no name field or panel: names are typed only");
            Enabled = false;
            return;
        }
        var build = new FrontBuild(World);
        for (int i = 0; i < letters.Length; i++)
        {
            int at = i;
            letters[i] = build.Button(panel!, $"Letter{i}", "", FrontBuild.TopLeft, Place(i / Columns, i % Columns),
                new Vector2(cell, cell), () => Press(at / Columns, at % Columns));
        }
        for (int k = 0; k < wide.Length; k++)
        {
            int at = k, span = (k + 1 < WideStart.Length ? WideStart[k + 1] : Columns) - WideStart[k];
            wide[k] = build.Button(panel!, WideLabels[k], WideLabels[k], FrontBuild.TopLeft, Place(LetterRows, WideStart[k]),
                new Vector2(span * cell + (span - 1) * gap, cell), () => Press(LetterRows, WideStart[at]));
        }
        Label();
        panel!.SetActive(false);
    }

    // The page leaving (Back from creation) takes the letters with it, so they never greet the next visit.
    protected override void OnDisable()
    {
        if (Open) Close();
    }

    Vector2 Place(int row, int column) => new(gap + column * (cell + gap), top + gap + row * (cell + gap));

    void Label()
    {
        string set = Capital ? Capitals : Small;
        for (int i = 0; i < letters.Length; i++)
            if (EngineObject.IsAlive(letters[i])) FrontBuild.SetLabel(letters[i]!, set[i] == ' ' ? "Space" : set[i].ToString());
    }

    protected override void Update()
    {
        var input = World.Input;
        bool focused = ReferenceEquals(World.Ui.FocusedField, field);
        if (!focused)
        {
            // Enter ended the typing this frame; with a letter shown it meant that letter, so the name goes on.
            if (openLastFrame && Showing && input.GetKeyDown("return") && !(Row == LetterRows && Wide(Column) == 2))
            {
                Press(Row, Column);
                return;
            }
            // A click on a key takes the focus until it is let go; its press brings the focus back.
            if (Open && !input.GetMouseButton(0)) Close();
            openLastFrame = Open;
            return;
        }
        if (!Open)
        {
            panel!.SetActive(true);
            Showing = false;
            Choose(0, 0);
        }
        // The press that opened the field is not a letter.
        if (openLastFrame)
        {
            if (input.InputString.Length > 0 && Showing) Show(false);
            int dx = input.GetKeyDown("left") ? -1 : input.GetKeyDown("right") ? 1 : 0;
            int dy = input.GetKeyDown("up") ? -1 : input.GetKeyDown("down") ? 1 : 0;
            if (dx != 0 || dy != 0)
            {
                if (!Showing) Show(true);
                else Move(dx, dy);
            }
            else if (input.GetKeyDown("joystick button 0"))
            {
                if (Showing) Press(Row, Column);
                else Show(true);
            }
            else if (input.GetKeyDown("joystick button 2")) Delete();
            else if (input.GetKeyDown("joystick button 3")) Shift();
        }
        openLastFrame = true;
    }

    static int Wide(int column) => column >= WideStart[2] ? 2 : column >= WideStart[1] ? 1 : 0;

    void Move(int dx, int dy)
    {
        int row = Math.Clamp(Row + dy, 0, LetterRows), column = Column;
        if (dx != 0)
        {
            if (row == LetterRows)
            {
                int k = Math.Clamp(Wide(column) + dx, 0, WideStart.Length - 1);
                column = WideStart[k];
            }
            else column = Math.Clamp(column + dx, 0, Columns - 1);
        }
        Choose(row, column);
    }

    void Choose(int row, int column)
    {
        if (Key(Row, Column) is { } was) was.IsSelected = false;
        Row = row;
        Column = row == LetterRows ? WideStart[Wide(column)] : column;
        if (Key(Row, Column) is { } now) now.IsSelected = Showing;
    }

    void Show(bool on)
    {
        Showing = on;
        if (Key(Row, Column) is { } b) b.IsSelected = on;
    }

    UiButton? Key(int row, int column)
    {
        var b = row == LetterRows ? wide[Wide(column)] : letters[row * Columns + column];
        return EngineObject.IsAlive(b) ? b : null;
    }

    /// <summary>A key of the grid pressed: a letter goes at the end of the name, the wide keys do what they say.</summary>
    public void Press(int row, int column)
    {
        if (!EngineObject.IsAlive(field)) return;
        if (row == LetterRows)
        {
            switch (Wide(column))
            {
                case 0: Shift(); break;
                case 1: Delete(); break;
                default: field!.DeactivateInputField(); Close(); return;
            }
        }
        else if (row is >= 0 and < LetterRows && column is >= 0 and < Columns)
        {
            string set = Capital ? Capitals : Small;
            // A chosen name (the suggestion, or Ctrl+A) gives way to the first letter, as typed letters do.
            SetText((field!.AllChosen ? "" : field.text) + set[row * Columns + column]);
        }
        Refocus();
    }

    void Delete()
    {
        var s = field!.AllChosen ? "" : field.text;
        if (s.Length == 0) { SetText(""); return; }
        // A pair of halves goes together.
        int cut = s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? 2 : 1;
        SetText(s[..^cut]);
    }

    void Shift()
    {
        Capital = !Capital;
        Label();
    }

    // The field's own typing goes the same way: its limit, then its listeners (the title keeps the name).
    void SetText(string s)
    {
        var before = field!.text;
        field.text = s;
        if (field.text != before) field.onValueChanged?.Invoke(field.text);
    }

    void Refocus()
    {
        // Given back mid-edit (Enter both ended the edit and pressed the key): the name is no suggestion any more.
        if (!ReferenceEquals(World.Ui.FocusedField, field)) { field!.ActivateInputField(); field.ChooseNone(); }
        openLastFrame = true;
    }

    void Close()
    {
        Show(false);
        if (EngineObject.IsAlive(panel)) panel!.SetActive(false);
        openLastFrame = false;
    }
}
