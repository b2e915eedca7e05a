using System;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The persistent objects every shell scene carries: the transition overlay, the scene loader and
/// the audio manager. The first scene that builds them keeps them for the whole run; in later
/// scenes the copies destroy themselves, so any scene can be started on its own.
/// </summary>
public static class ShellSingletons
{
    public const int TransitionSortingOrder = 500;
    public static readonly Vector3 ShowPosStart = new(3000f, 0f, 0f);
    public static readonly Vector3 HidePosEnd = new(-3000f, 0f, 0f);

    public static void Build()
    {
        // Labels built from here on come out in the trainee's language.
        PhraseBook.Apply(GameEngine.Require());
        BuildTransitionCanvas();
        new SceneObject("SceneFader").AddComponent<SceneFader>();
        BuildAudioManager();
        // Not persistent: each scene's platform table starts in English and takes the choice anew.
        new SceneObject("TraineeLanguage").AddComponent<ApplyTraineeLanguage>();
        new SceneObject("PaintedWords").AddComponent<RepaintWords>();
    }

    private static void BuildTransitionCanvas()
    {
        var root = UiKit.Canvas("TransitionCanvas", TransitionSortingOrder);
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        root.AddComponent<TransitionCanvas>();

        // Invisible, but it is what the blocking group stops taps with while the layers slide.
        var blocker = UiKit.Fill("Blocker", root.transform, 400f);
        UiKit.Image(blocker, Color.clear);

        var panelGo = UiKit.Fill("Panel", root.transform);
        var panel = panelGo.AddComponent<TransitionPanel>();
        panel.showPosStart = ShowPosStart;
        panel.hidePosEnd = HidePosEnd;
        panel.transitionCanvas = group;
        panel.transitionIntSound = SoundLibrary.WhooshIn;
        panel.transitionOutSound = SoundLibrary.WhooshOut;

        panel.backTween = Layer(panelGo.transform, "Back", ShellArt.SafetyOrange);
        panel.frontTween = Layer(panelGo.transform, "Front", ShellArt.Steel);
        panel.topTween = Layer(panelGo.transform, "Top", ShellArt.Navy);
        WipeEdges(panel.backTween.transform, 150f, ShellArt.Navy);
        WipeEdges(panel.frontTween.transform, 110f, ShellArt.SafetyOrange);
        WipeEdges(panel.topTween.transform, 14f, ShellArt.SafetyOrange, plain: true);

        var top = panel.topTween.transform;
        var stripe = UiKit.Node("Stripe", top, UiKit.Centre, new Vector2(0f, -300f), new Vector2(520f, 10f));
        UiKit.Image(stripe, ShellArt.SafetyOrange, 5f);
        var picture = UiKit.Node("Picture", top, UiKit.Centre, new Vector2(0f, 110f), new Vector2(300f, 300f));
        panel.topTexture = UiKit.Image(picture, Color.white, 0f, ShellArt.GoPicture);
        panel.topTexture.preserveAspect = true;
        panel.mainText = UiKit.Label(top, "Title", "", 110, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, -180f), new Vector2(1700f, 160f), bold: true);
    }

    /// <summary>
    /// Hazard tape down both edges of a wipe layer (it crosses the screen coming in and going
    /// out), so that a layer in motion reads as the job's wipe, not as a blank slab.
    /// </summary>
    internal static void WipeEdges(Transform layer, float width, Color colour, bool plain = false)
    {
        for (int side = 0; side < 2; side++)
        {
            var band = SceneObject.CreateUI(side == 0 ? "LeadingEdge" : "TrailingEdge", layer);
            var rt = band.rectTransform!;
            rt.anchorMin = new Vector2(side, 0f);
            rt.anchorMax = new Vector2(side, 1f);
            rt.pivot = new Vector2(side, 0.5f);
            rt.sizeDelta = new Vector2(width, 0f);
            rt.anchoredPosition = Vector2.Zero;
            UiKit.Image(band, colour, 0f, plain ? null : HazardTape).raycastTarget = false;
        }
    }

    private static Sprite HazardTape => ShellArt.Get("HazardTape", () =>
    {
        const int w = 64, h = 640, period = 64;
        // Diagonal bands half a period wide, white so that the image's colour tints them.
        return new Painter(w, h, "HazardTape").Shape(p =>
        {
            float t = ((p.X + p.Y) % period + period) % period;
            return (MathF.Abs(t - period / 4f) - period / 4f) * 0.7071f;
        }, Color.white).Finish();
    });

    private static TweenPosition Layer(Transform parent, string name, Color color)
    {
        var go = UiKit.Fill(name, parent, 300f);
        UiKit.Image(go, color);
        go.rectTransform!.anchoredPosition = new Vector2(ShowPosStart.X, ShowPosStart.Y);
        var tween = go.AddComponent<TweenPosition>();
        tween.from = ShowPosStart;
        tween.to = Vector3.Zero;
        tween.duration = 0.45f;
        tween.method = UZEzozier_VT.Method.EaseInOut;
        tween.enabled = false;
        return tween;
    }

    private static void BuildAudioManager()
    {
        var go = new SceneObject("AudioManager");
        var music = new SceneObject("Music", go.transform).AddComponent<AudioSource>();
        music.clip = SoundLibrary.Music;
        music.loop = true;
        music.volume = 0.22f;
        music.playOnAwake = true;

        var am = go.AddComponent<AudioManager>();
        am.musicSource = music;
        am.sfxVolume = 0.8f;
        am.buttonClickClip = SoundLibrary.Click;
        // The icons show the state: a crossed speaker while effects are muted.
        am.sfxOnIcon = ShellArt.SpeakerMutedIcon;
        am.sfxOffIcon = ShellArt.SpeakerIcon;
        am.musicOnIcon = ShellArt.NoteMutedIcon;
        am.musicOffIcon = ShellArt.NoteIcon;
    }
}
