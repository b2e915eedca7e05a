/*
 * Each tap hands 0 (English) or 1 (Spanish) to the localization manager, then recolours both faces
 * from the stored choice, which also lights them at start.
 */
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden
{
    /// <summary>English / Español pair on the menu; the chosen one is lit in the accent colour.</summary>
    public sealed class LanguageSwitch : Behaviour
    {
        public const string LanguageKey = "Language";

        public Image? englishFace;
        public Image? spanishFace;
        public Color onColor = ShellArt.SafetyOrange;
        public Color offColor = ShellArt.Steel;

        protected override void Start() => Show(PlayerPrefs.GetInt(LanguageKey, 0));

        public void English_OnTap() => Choose(0);
        public void Spanish_OnTap() => Choose(1);

        private void Choose(int language)
        {
            KVTLocalizationManager.SetGameLanguage(language);
            // The stored value decides which face lights; the tapped language counts only when the
            // key is absent.
            Show(PlayerPrefs.GetInt(LanguageKey, language));
        }

        private void Show(int language)
        {
            // Only 1 lights Spanish; any other number, such as 0 or 2, lights English.
            if (englishFace != null) englishFace.color = language == 1 ? offColor : onColor;
            if (spanishFace != null) spanishFace.color = language == 1 ? onColor : offColor;
        }
    }
}
