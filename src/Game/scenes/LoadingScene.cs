/*
 * Lays out the loading canvas with backdrop, mark, title, subtitle and status line, then a curtain
 * over them all. Two alpha tweens are prepared but left switched off, one on the whole canvas and
 * one on the curtain. Both are handed to a LoadingScreen component on its own object, so the
 * builder only sets the starting state and plays nothing itself.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Build index 0: the title over a dark curtain, handing over to the menu.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Below the transition overlay's 500, so a wipe still passes over this screen.
    /// </summary>
    public const int SortingOrder = 400;

    [SceneBuilder(SceneNames.Loading, 0)]
    public static void Build(Scene s)
    {
        var texts = MenuTexts.Load();
        var root = UiKit.Canvas("LoadingCanvas", SortingOrder);
        var group = root.AddComponent<CanvasGroup>();

        var bg = UiKit.Fill("Backdrop", root.transform, 400f);
        UiKit.Image(bg, Color.white, 0f, ShellArt.Backdrop);

        var mark = UiKit.Node("TitleMark", root.transform, UiKit.Centre, new Vector2(0f, 150f), new Vector2(300f, 300f));
        UiKit.Image(mark, Color.white, 0f, ShellArt.TitleMark).raycastTarget = false;
        UiKit.Label(root.transform, "Title", texts.title, 130, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, -90f), new Vector2(1600f, 170f), bold: true);
        UiKit.Label(root.transform, "Subtitle", texts.loadingSubtitle, 40, ShellArt.SafetyOrange, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, -190f), new Vector2(1600f, 60f), bold: true);
        UiKit.Label(root.transform, "Status", texts.loadingLine, 30, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Bottom, new Vector2(0f, 90f), new Vector2(1200f, 50f));

        var loadingFade = root.AddComponent<TweenAlpha>();
        loadingFade.from = 0f;
        loadingFade.to = 1f;
        loadingFade.duration = 0.8f;
        // Disabled so that the fade does not start by itself when the scene opens.
        loadingFade.enabled = false;

        // Starts covering the title; playing it backwards lifts it.
        var curtain = UiKit.Fill("Curtain", root.transform, 400f);
        UiKit.Image(curtain, ShellArt.Navy);
        var curtainGroup = curtain.AddComponent<CanvasGroup>();
        curtainGroup.alpha = 1f;
        // Runs from clear to opaque like the canvas fade, so lifting the curtain means going from
        // 1 back to 0; the group's alpha of 1 above matches that starting end.
        var whiteFade = curtain.AddComponent<TweenAlpha>();
        whiteFade.from = 0f;
        whiteFade.to = 1f;
        whiteFade.duration = 0.8f;
        whiteFade.enabled = false;

        var screen = new SceneObject("LoadingScreen").AddComponent<LoadingScreen>();
        screen.loadingFade = loadingFade;
        screen.whiteFade = whiteFade;
        // The canvas starts fully visible, at the end value of loadingFade.
        group.alpha = 1f;
    }
}
