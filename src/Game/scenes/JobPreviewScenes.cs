/*
 * Builds the Game scene as a placeholder card with a title, a body text, a coming-soon line and
 * one button home. BuildGame, registered at build index 2, loads the menu texts and passes the two
 * for this job to Build, which lays out the shell objects, camera and canvas. Taps on the button
 * go to a JobPreview component on that canvas.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden
{
    /// <summary>The two job scenes as previews until their jobs are built: what will be there, and the way home.</summary>
    public static class JobPreviewScenes
    {
        public const string GameScene = SceneNames.Game;
        public const string FieldScene = SceneNames.FieldJob;

        [SceneBuilder(GameScene, 2)]
        public static void BuildGame(Scene s)
        {
            var t = MenuTexts.Load();
            Build(t.gamePreviewTitle, t.gamePreviewBody, t);
        }

        private static void Build(string title, string body, MenuTexts texts)
        {
            // Has to run before the labels below are made: it applies the phrase book, and labels
            // built after that come out in the trainee's language.
            ShellSingletons.Build();
            var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
            camGo.AddComponent<Camera>().backgroundColor = ShellArt.Navy;
            camGo.AddComponent<AudioListener>();

            // Order 0 keeps the card under the transition overlay, whose canvas sorts at 500.
            var canvas = UiKit.Canvas("PreviewCanvas", 0);
            var bg = UiKit.Fill("Backdrop", canvas.transform, 400f);
            UiKit.Image(bg, Color.white, 0f, ShellArt.Backdrop).raycastTarget = false;

            var card = UiKit.Node("Card", canvas.transform, UiKit.Centre, Vector2.Zero, new Vector2(1300f, 760f));
            UiKit.Image(card, ShellArt.NavyLight, 32f);
            var c = card.transform;
            var accent = UiKit.Node("Accent", c, UiKit.Top, new Vector2(0f, -30f), new Vector2(200f, 10f));
            UiKit.Image(accent, ShellArt.SafetyOrange, 5f);
            UiKit.Label(c, "Title", title, 60, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -70f), new Vector2(1180f, 110f), bold: true);
            UiKit.Label(c, "Body", body, 32, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.Top, new Vector2(0f, -210f), new Vector2(1160f, 280f));
            UiKit.Label(c, "ComingSoon", texts.comingSoon, 30, ShellArt.SafetyOrange, TextAnchor.MiddleCenter, UiKit.Bottom, new Vector2(0f, 200f), new Vector2(1160f, 50f), bold: true);

            var preview = canvas.AddComponent<JobPreview>();
            preview.homeTransitionSprite = ShellArt.ThanksPicture;
            var home = UiKit.Button(c, "HomeButton", texts.homeButton, UiKit.Bottom, new Vector2(0f, 60f), new Vector2(560f, 110f), ShellArt.SafetyOrange, ShellArt.Navy, 40, 24f);
            // The handler is bound by name on an existing component, so preview is added before
            // the button; nameof turns a missed rename into a compile error.
            home.onClick.AddPersistentListener(preview, nameof(JobPreview.HomeButton_OnTap));
            preview.homeButton = home;
        }
    }
}
