/*
 * Writes the manager's text for a key into the neighbouring label, then applies the size and
 * position of the shown language. The manager calls SetText at start and on a language change;
 * SetKey calls it when the key changes.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>Sits beside a text label and shows its key's text, size and position for the language being shown.</summary>
public class KVTLocalizedText : Behaviour
{
    public string key = "";
    public int englishSize = 36;
    public int spanishSize = 36;
    public bool isSized;
    public bool isChangedPosition;
    public Vector2 englishPosition;
    public Vector2 spanishPosition;
    public bool suppress;

    public void SetText()
    {
        // A suppressed label keeps its text, size and position, even when SetKey changes its key.
        if (suppress) return;
        var label = GetComponent<Text>();
        var manager = KVTLocalizationManager.instance;
        if (label == null)
        {
            Log.Warning($"Localised label '{transform.Path}' has no text label beside it");
            return;
        }
        if (manager)
        {
            string value = manager!.GetLocalizedValue(key);
            if (!string.IsNullOrEmpty(value)) label.text = value;
        }
        // Runs after the table text is written, since that brings back the {address} placeholder
        // which an earlier replacement consumed.
        if (key == "Email1" || key == "Email2")
            label.text = label.text.Replace("{address}", CurrentRover.emailAddr ?? "");

        // With no manager in the scene, the English size and position apply.
        bool english = !manager || manager!.GameLanguage == Language.ENGLISH;
        if (isSized) label.fontSize = english ? englishSize : spanishSize;
        if (isChangedPosition)
        {
            var p = english ? englishPosition : spanishPosition;
            transform.localPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    public void SetKey(string newKey)
    {
        key = newKey ?? "";
        SetText();
    }
}
