using Voltwarden.Engine;

namespace Voltwarden
{
    /// <summary>
    /// Stand-in for a job that is not built yet: lifts the transition panel when its scene starts
    /// and takes the player home the way a finished job does.
    /// </summary>
    public sealed class JobPreview : Behaviour
    {
        public const string HomeTitle = "THANKS FOR PLAYING!";
        public const string HomeScene = SceneNames.Intro;

        public Sprite? homeTransitionSprite;
        public Button? homeButton;

        private TransitionPanel? panel;

        protected override void Start()
        {
            var canvas = FindObjectOfType<TransitionCanvas>() ?? TransitionCanvas.instance;
            panel = canvas != null ? canvas.transitionPanel : null;
            // The menu slid the panel in to cover the load; a runner lifts it once its content is up.
            if (panel != null && panel.BlocksInput) Task.DeferredCall(1.25f, () => { if (panel != null) panel.HidePanel(); });
            if (AudioManager.instance != null) AudioManager.instance.SetupButtonClickSounds();
        }

        public void HomeButton_OnTap()
        {
            if (homeButton != null) homeButton.enabled = false;
            if (panel != null) panel.ShowPanel(HomeTitle, homeTransitionSprite);
            Task.DeferredCall(1f, () => SceneFader.LoadScene(HomeScene));
        }
    }
}
