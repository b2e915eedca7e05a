using System.Numerics;
using Voltwarden;
using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

public partial class PlatformCanvas
{
    /// <summary>
    /// An English/Español switch under <paramref name="parent"/>, centred there (move its rect to
    /// place it). Each name is written in its own language so a player can always find theirs.
    /// </summary>
    public static SceneObject BuildLanguageSwitch(Transform parent)
    {
        var engine = GameEngine.Require();
        SceneObject go = null!;
        engine.Batch(() =>
        {
            go = UiKit.Node("LanguageSwitch", parent, UiKit.Centre, Vector2.Zero, new Vector2(560f, 96f));
            var bg = go.AddComponent<Image>();
            bg.color = PanelColor;
            bg.cornerRadius = 48f;
            var sw = go.AddComponent<LanguageSwitch>();
            sw.english = SwitchButton(go.transform, "English", "English", -137f, 0);
            sw.spanish = SwitchButton(go.transform, "Spanish", "Español", 137f, 1);
        });
        return go;
    }

    private static Image SwitchButton(Transform parent, string name, string caption, float x, int language)
    {
        var go = UiKit.Node(name, parent, UiKit.Centre, new Vector2(x, 0f), new Vector2(262f, 80f));
        var image = go.AddComponent<Image>();
        image.cornerRadius = 40f;
        image.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => KVTLocalizationManager.SetGameLanguage(language));
        Label(go.transform, "Label", null, caption, 34, new Vector2(262f, 80f), Vector2.Zero, TextColor, FontStyle.Bold);
        return image;
    }

    internal static Color SwitchColor(bool selected) => selected ? Orange : InsetColor;
    internal static Color SwitchTextColor(bool selected) => selected ? OnOrange : TextColor;
}

/// <summary>Marks the language being shown, however it was chosen.</summary>
public class LanguageSwitch : Behaviour
{
    public Image? english;
    public Image? spanish;

    protected override void LateUpdate()
    {
        var manager = KVTLocalizationManager.instance;
        // The stored choice is only a record: without a manager nothing is shown in Spanish.
        bool spanishShown = manager && manager!.GameLanguage == Language.SPANISH;
        Mark(english, !spanishShown);
        Mark(spanish, spanishShown);
    }

    private static void Mark(Image? button, bool on)
    {
        if (!button) return;
        button!.color = PlatformCanvas.SwitchColor(on);
        if (button.GetComponentInChildren<Text>() is { } label) label.color = PlatformCanvas.SwitchTextColor(on);
    }
}
