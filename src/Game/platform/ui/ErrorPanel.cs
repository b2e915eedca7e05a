using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI
{
    /// <summary>Shows a platform error message; it holds the pointer while shown.</summary>
    public class ErrorPanel : Behaviour
    {
        private TweenAlpha_VT? showTween;
        private CanvasGroup? canvasGroup;
        public Text? errorLabel;

        protected override void Start() => FindParts();

        // Show may come before the first frame, so the parts are also looked up on demand.
        private void FindParts()
        {
            if (showTween == null) showTween = GetComponent<TweenAlpha_VT>();
            if (canvasGroup == null) canvasGroup = GetComponent<CanvasGroup>();
        }

        public void Show(string errorMessage)
        {
            FindParts();
            if (errorLabel) errorLabel!.text = errorMessage ?? "";
            else GameEngine.Current?.Log.Warning($"Error panel '{transform.Path}' has no label; message not shown: {errorMessage}");
            if (canvasGroup) canvasGroup!.blocksRaycasts = true;
            if (showTween) showTween!.PlayForward();
            else PanelLog.MissingTween(this);
        }

        public void Hide()
        {
            FindParts();
            if (canvasGroup) canvasGroup!.blocksRaycasts = false;
            if (showTween) showTween!.PlayReverse();
            else PanelLog.MissingTween(this);
        }
    }
}
