using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Shared pieces of the step objects' builders: the step's texts, its canvas, camera and controls.</summary>
internal static class StepKit
{
    // Under the HUD: a step's backdrop must not dim the instruction panel or the next button.
    public const int StepCanvasOrder = 5;

    public sealed class Built
    {
        public SceneObject root = null!;
        public GameStep step = null!;
        public GameSite site = null!;
        public GameTexts texts = null!;
        public Transform? canvas;

        public Transform Canvas => canvas ??= MakeCanvas(root);
    }

    /// <summary>The step's root with its GameStep, texts from content/game/texts.json; its next step is the rules' chain's.</summary>
    public static Built Begin(string name, int ppeItemIndex = -1, Sprite? picture = null, Sprite? postPicture = null)
    {
        string next = StepJobRules.Current.Next(name);
        var site = GameSite.Current ?? throw new System.InvalidOperationException($"Step '{name}' needs the job's site in the scene");
        var texts = GameContent.KeptTexts(GameEngine.Require());
        var t = texts.Step(name);
        var root = new SceneObject(name);
        var step = root.AddComponent<GameStep>();
        step.stepName = name;
        step.nextStepName = next;
        step.instructionText = t.instruction;
        step.nextButtonText = t.nextButton;
        step.transitionOutString = t.transitionTitle;
        step.transitionOutTexture = picture;
        step.postPPETransitionString = t.postPPETitle;
        step.postPPEtransitionOutTexture = postPicture ?? picture;
        step.ppeItemIndex = ppeItemIndex;
        return new Built { root = root, step = step, site = site, texts = texts };
    }

    private static Transform MakeCanvas(SceneObject root)
    {
        var c = UiKit.Canvas("StepCanvas", StepCanvasOrder);
        c.transform.SetParent(root.transform, false);
        return c.transform;
    }

    /// <summary>The camera takes the step's opening view behind the transition panel.</summary>
    public static void CameraAt(Built b, string target)
    {
        var pose = b.root.AddComponent<StationPose>();
        pose.target = b.site.camera.transform;
        pose.pose = b.site.Target(target);
    }

    public static StationPose WorkerAt(Built b, Vector3 position, float yaw, bool now = true)
    {
        var pose = WorldKit.Node("WorkerStation", b.root.transform, Vector3.Zero).AddComponent<StationPose>();
        pose.target = b.site.worker.transform;
        pose.position = position;
        pose.yaw = yaw;
        pose.applyOnStart = now;
        return pose;
    }

    /// <summary>Where the worker stands to operate a unit's disconnect: to its side, face turned away from the door.</summary>
    public static Vector3 BesideUnit(GameSite site, int unit) => new(site.UnitX(unit) + 0.7f, 0f, GameSite.MccAt.Z - 0.55f);

    /// <summary>
    /// Where the worker stands to throw a unit's disconnect, and the way they face: beside the handle,
    /// out of the door's line, side-on to the line-up, so the throw clip's right hand meets the handle
    /// and the face turns away from the unit.
    /// </summary>
    public static (Vector3 at, float yaw) AtHandle(GameSite site, int unit)
    {
        var h = site.mcc.units[System.Math.Clamp(unit, 0, site.mcc.units.Length - 1)].handle.position;
        return (new Vector3(h.X + 0.6f, 0f, h.Z - 0.35f), -90f);
    }

    /// <summary>A tappable marker in the world: a collider of a size around a point, with a pulsing ring to show it.</summary>
    public static WorldTapButton WorldButton(Transform parent, string name, Vector3 at, Vector3 size, Component target, string method, object? arg = null,
        bool ring = true, Vector3 ringEuler = default, float ringSize = 0.35f)
    {
        var go = WorldKit.Node(name, parent, at);
        go.AddComponent<BoxCollider>().size = size;
        var tap = go.AddComponent<WorldTapButton>();
        tap.onTap.AddPersistentListener(target, method, arg);
        if (ring)
        {
            var mat = WorldKit.Material(ShellArt.SafetyOrange, "Marker", 0.2f, 0f);
            mat.unlit = true;
            mat.emission = ShellArt.SafetyOrange;
            var pulse = WorldKit.Node("Marker", go.transform, Vector3.Zero, ringEuler);
            if (ringEuler == default)
                Decor(WorldKit.Part("Ring", PrimitiveType.Cylinder, pulse.transform, Vector3.Zero, Vector3.Zero, new Vector3(ringSize, 0.01f, ringSize), mat));
            else Frame(WorldKit.Node("Frame", go.transform, new Vector3(0f, 0f, -size.Z / 2f)), size, mat, ref pulse);
            tap.pulse = pulse.transform;
        }
        return tap;
    }

    /// <summary>An outline around something on a wall or a cabinet face: it shows what to tap without hiding it.</summary>
    private static void Frame(SceneObject holder, Vector3 size, Material mat, ref SceneObject pulse)
    {
        pulse.SetActive(false);
        pulse = holder;
        const float bar = 0.018f;
        float w = size.X + bar * 2f, h = size.Y + bar * 2f;
        var t = holder.transform;
        Decor(WorldKit.Part("Top", PrimitiveType.Cube, t, new Vector3(0f, h / 2f, 0f), Vector3.Zero, new Vector3(w, bar, bar), mat));
        Decor(WorldKit.Part("Bottom", PrimitiveType.Cube, t, new Vector3(0f, -h / 2f, 0f), Vector3.Zero, new Vector3(w, bar, bar), mat));
        Decor(WorldKit.Part("Left", PrimitiveType.Cube, t, new Vector3(-w / 2f, 0f, 0f), Vector3.Zero, new Vector3(bar, h, bar), mat));
        Decor(WorldKit.Part("Right", PrimitiveType.Cube, t, new Vector3(w / 2f, 0f, 0f), Vector3.Zero, new Vector3(bar, h, bar), mat));
    }

    /// <summary>Where an object of the art sits and how big it is: its collider, else what it draws, else a small box at its place.</summary>
    public static Bounds BoundsOf(SceneObject go)
    {
        if (go.GetComponent<Collider>() is { } c) return c.bounds;
        if (go.GetComponent<Renderer>() is { } r) return r.bounds;
        return new Bounds(go.transform.position, new Vector3(0.2f, 0.2f, 0.05f));
    }

    /// <summary>A part that only shows: its collider would take the taps meant for the control it belongs to.</summary>
    public static SceneObject Decor(SceneObject go)
    {
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        return go;
    }

    public static Button UiButton(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, Component target, string method, object? arg = null, bool primary = true)
    {
        var b = UiKit.Button(parent, name, text, anchor, pos, size, primary ? ShellArt.SafetyOrange : ShellArt.Steel, primary ? ShellArt.Navy : ShellArt.Ink, 40, 24f);
        b.onClick.AddPersistentListener(target, method, arg);
        return b;
    }

    public static TweenPosition Slide(SceneObject go, Vector2 hidden, Vector2 shown, float seconds = 0.4f)
    {
        var t = go.AddComponent<TweenPosition>();
        t.from = new Vector3(hidden, 0f);
        t.to = new Vector3(shown, 0f);
        t.duration = seconds;
        t.method = Kelvaro.Vintari.UZEzozier_VT.Method.EaseOut;
        t.enabled = false;
        go.rectTransform!.anchoredPosition = hidden;
        return t;
    }

    /// <summary>The drag-down control of a disconnect throw, hidden until the step shows it.</summary>
    public static SceneObject PullHandle(Transform canvas, string hint, Component target, string method)
    {
        var track = UiKit.Node("PullHandle", canvas, UiKit.Right, new Vector2(-120f, 40f), new Vector2(200f, 460f));
        UiKit.Image(track, ShellArt.NavyLight.WithAlpha(0.92f), 40f);
        UiKit.Label(track.transform, "Hint", hint, 26, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Bottom, new Vector2(0f, -60f), new Vector2(320f, 50f), bold: true);
        var groove = UiKit.Node("Groove", track.transform, UiKit.Centre, Vector2.Zero, new Vector2(24f, 360f));
        UiKit.Image(groove, ShellArt.Steel, 12f).raycastTarget = false;
        var knob = UiKit.Node("Knob", track.transform, UiKit.Top, new Vector2(0f, -30f), new Vector2(150f, 110f));
        UiKit.Image(knob, ShellArt.SafetyOrange, 28f).raycastTarget = false;
        var arrow = UiKit.Node("Arrow", knob.transform, UiKit.Centre, Vector2.Zero, new Vector2(80f, 80f));
        UiKit.Image(arrow, ShellArt.Navy, 0f, GameArt.DownArrow).raycastTarget = false;
        var pull = track.AddComponent<PullDownHandle>();
        pull.knob = knob.rectTransform;
        pull.pullDistance = 240f;
        pull.onPulled.AddPersistentListener(target, method);
        track.SetActive(false);
        return track;
    }

    /// <summary>An overlay that fades in and out and stops taps only while it shows.</summary>
    public static TweenAlpha FadeOverlay(SceneObject go)
    {
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        go.AddComponent<DisableWhileInvisible>().alphaCutoff = 0.05f;
        var fade = go.AddComponent<TweenAlpha>();
        fade.from = 0f; fade.to = 1f; fade.duration = 0.3f; fade.enabled = false;
        return fade;
    }

    /// <summary>A flagged-defect banner, swap button and blocker shared by the inspections.</summary>
    /// <param name="cardAt">Where the card stands beside a model it must not hide; null lays it over the parent.</param>
    public static void InspectionControls(Built b, PPEInspection insp, Transform blockerParent, Vector2 blockerSize, Vector2? cardAt = null)
    {
        var canvas = b.Canvas;
        var hud = b.texts.hud;
        var blocker = cardAt is { } at ? UiKit.Fill("Blocker", blockerParent) : UiKit.Node("Blocker", blockerParent, UiKit.Centre, Vector2.Zero, blockerSize);
        var card = blocker;
        if (cardAt is { } beside)
        {
            // Still stops taps everywhere while it shows; only the card is drawn, beside the model.
            UiKit.Image(blocker, Color.clear);
            card = UiKit.Node("Card", blocker.transform, UiKit.Centre, beside, blockerSize);
        }
        UiKit.Image(card, ShellArt.Navy.WithAlpha(cardAt == null ? 0.72f : 0.9f), 20f);
        insp.blockerTween = FadeOverlay(blocker);
        var label = UiKit.Label(card.transform, "IssueLabel", "", 40, ShellArt.Warning, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, 60f), new Vector2(blockerSize.X - 60f, 200f), bold: true);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 26;
        label.resizeTextMaxSize = 40;
        insp.issueLabel = label;
        UiKit.Label(card.transform, "Caption", hud.flagged, 30, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, 170f), new Vector2(blockerSize.X - 60f, 50f), bold: true);

        var swap = UiButton(canvas, "SwapButton", hud.swap, UiKit.Bottom, new Vector2(0f, 60f), new Vector2(680f, 120f), insp, nameof(PPEInspection.SwapButton_OnTap));
        insp.swapPPEButtonTween = Slide(swap.gameObject, new Vector2(0f, -260f), new Vector2(0f, 60f));
        insp.issueSelectSound = SoundLibrary.Beep;
    }
}
