using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI
{
    /// <summary>A wait screen faded in and out by the alpha tween on its own object; it holds the pointer while shown.</summary>
    public class LoadingPanel : Behaviour
    {
        private TweenAlpha_VT? showTween;
        private CanvasGroup? canvasGroup;

        protected override void Awake() => FindParts();

        private void FindParts()
        {
            if (showTween == null) showTween = GetComponent<TweenAlpha_VT>();
            if (canvasGroup == null) canvasGroup = GetComponent<CanvasGroup>();
        }

        public void Show()
        {
            FindParts();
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

    internal static class PanelLog
    {
        public static void MissingTween(Component c)
            => GameEngine.Current?.Log.Warning($"{c.GetType().Name} on '{c.transform.Path}' has no tween; it does not move");
    }
}
