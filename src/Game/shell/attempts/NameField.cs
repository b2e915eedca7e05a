using System.Text;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A one-line text box for a trainee's name: takes the typed characters while it has the focus (a
/// tap gives it), Backspace removes the last one, Enter submits. Shows a placeholder when empty.
/// </summary>
public sealed class NameField : Behaviour, IPointerClickHandler
{
    public Text? label;
    public string placeholder = "";
    public int maxLength = TraineeProfiles.MaxNameLength;
    public Color textColor = ShellArt.Ink;
    public Color placeholderColor = ShellArt.SteelLight;
    public GameEvent onSubmit { get; set; } = new();

    private readonly StringBuilder typed = new();
    private bool focused;
    private bool dirty = true;

    public string text
    {
        get => typed.ToString();
        set { typed.Clear().Append(value ?? ""); dirty = true; Show(); }
    }

    public bool isFocused => focused;

    public void Focus() { focused = true; dirty = true; Show(); }

    public void Unfocus() { focused = false; dirty = true; Show(); }

    /// <summary>True while a name field on screen takes the keyboard, so single-key shortcuts stand aside.</summary>
    public static bool AnyFocused()
    {
        foreach (var f in FindObjectsOfType<NameField>())
            if (f.focused && f.isActiveAndEnabled) return true;
        return false;
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    protected override void OnDisable() { focused = false; dirty = true; }

    protected override void Update()
    {
        if (!focused) return;
        var input = GameEngine.Require().Input;
        foreach (var c in input.inputString)
        {
            // Line breaks and other controls come from keys, not letters.
            if (char.IsControl(c)) continue;
            if (typed.Length >= maxLength && !char.IsLowSurrogate(c)) continue;
            typed.Append(c);
            dirty = true;
        }
        if (input.GetKeyDown(Key.Backspace) && typed.Length > 0)
        {
            int cut = typed.Length >= 2 && char.IsLowSurrogate(typed[^1]) && char.IsHighSurrogate(typed[^2]) ? 2 : 1;
            typed.Length -= cut;
            dirty = true;
        }
        if (input.GetKeyDown(Key.Escape)) { focused = false; dirty = true; }
        Show();
        if (input.GetKeyDown(Key.Enter)) onSubmit.Invoke();
    }

    private void Show()
    {
        // Only a change is written: a steady frame allocates nothing.
        if (label == null || !dirty) return;
        dirty = false;
        label.text = typed.Length == 0 && !focused ? placeholder : typed.ToString() + (focused ? "|" : "");
        label.color = typed.Length == 0 && !focused ? placeholderColor : textColor;
    }
}
