using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The inspections: the chosen clothing as a picture, the gloves and their protectors as turnable models.</summary>
internal static class CheckingSteps
{
    [StoredObject(StepNames.InspectSuit)]
    public static SceneObject Suit() => Clothing(StepNames.InspectSuit);

    [StoredObject(StepNames.InspectSuitLeather)]
    public static SceneObject SuitLeather()
    {
        var root = Clothing(StepNames.InspectSuitLeather);
        // The glove inspection it skips still counts on the progress bar.
        root.GetComponent<GameStep>()!.progressStepIncrementAmount = 2;
        return root;
    }

    private static SceneObject Clothing(string name)
    {
        // The detour has texts of its own: what comes after it is the protectors, not the gloves.
        var b = StepKit.Begin(name, picture: GameArt.Gloves);
        var insp = b.root.AddComponent<InspectPPE>();
        insp.type = "suit";
        b.step.stepEndEvents.AddPersistentListener(insp, nameof(PPEInspection.GradeStep));
        var defects = GameContent.Defects(GameEngine.Require()).suit;
        var kind = PPEOutfits.Body(GlobalData.currentScenario, GlobalData.choseCorrectSuit);

        var canvas = b.Canvas;
        var dim = UiKit.Fill("Backdrop", canvas, 400f);
        UiKit.Image(dim, ShellArt.Navy.WithAlpha(0.8f)).raycastTarget = false;
        // Clear of the instruction panel above and level with the next button below.
        var holder = UiKit.Node("Item", canvas, UiKit.Centre, new Vector2(0f, -50f), new Vector2(640f, 700f));
        UiKit.Image(holder, GameArt.Paper, 24f);
        var view = UiKit.Node("View", holder.transform, UiKit.Centre, Vector2.Zero, new Vector2(600f, 660f));
        UiKit.Image(view, Color.clear);
        view.AddComponent<RectMask2D>();
        const float w = 600f, h = 1200f;
        var content = UiKit.Node("Content", view.transform, UiKit.Top, Vector2.Zero, new Vector2(w, h));
        UiKit.Image(content, Color.white, 0f, InspectionArt.ClothingPicture(kind)).raycastTarget = true;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        insp.scrollRect = scroll;

        bool arcRated = (StepJobRules.Current.Wear(kind.ToString())?.rating ?? 0f) > 0f;
        foreach (var d in defects)
        {
            if (d.arcRatedOnly && !arcRated) continue;
            float x = d.at.Length > 0 ? d.at[0] : 0.5f, y = d.at.Length > 1 ? d.at[1] : 0.5f;
            const float hot = 150f;
            var go = UiKit.Node(d.name, content.transform, UiKit.TopLeft, new Vector2(x * w - hot / 2f, -y * h + hot / 2f), new Vector2(hot, hot));
            var img = UiKit.Image(go, Color.clear);
            // The garment as painted with this one defect lies over the clean one; the button is just the spot.
            var painted = UiKit.Node("Painted", go.transform, UiKit.TopLeft, new Vector2(-(x * w - hot / 2f), y * h - hot / 2f), new Vector2(w, h));
            var paintedImage = UiKit.Image(painted, Color.white);
            paintedImage.raycastTarget = false;
            painted.transform.SetSiblingIndex(0);
            var button = go.AddComponent<Button>();
            button.targetGraphic = img;
            button.transition = Selectable.Transition.None;
            button.onClick.AddPersistentListener(insp, nameof(PPEInspection.Issue_OnTap), d.title);
            var fb = go.AddComponent<InspectIssueFeedback>();
            fb.feedbackTitle = d.title;
            fb.feedbackString = d.detail;
            go.SetActive(false);
            // Added to the hidden spot, so it paints on the spot's first showing, not in this step's load.
            var look = Look(d.look);
            painted.AddComponent<PaintWhenShown>().Set(paintedImage, () => InspectionArt.ClothingPicture(kind, (look, new Vector2(x, y))));
            insp.issues.Add(go);
        }
        insp.suitTween = StepKit.Slide(holder, new Vector2(-1400f, 0f), new Vector2(0f, 0f), 0.6f);
        // The slide is along x alone: the holder rests at the canvas centre.
        holder.rectTransform!.anchoredPosition = new Vector2(-1400f, 0f);
        StepKit.InspectionControls(b, insp, holder.transform, new Vector2(640f, 720f));
        StepKit.CameraAt(b, GameSiteBuilder.Dressing);
        return b.root;
    }

    [StoredObject(StepNames.InspectGloves)]
    public static SceneObject Gloves() => Model(StepNames.InspectGloves, "gloves", HandWear.Rubber0, GameArt.Gloves);

    [StoredObject(StepNames.InspectProtectors)]
    public static SceneObject Protectors() => Model(StepNames.InspectProtectors, "protectors", HandWear.LeatherWork, GameArt.Lock);

    private static SceneObject Model(string name, string type, HandWear kind, Sprite picture)
    {
        var b = StepKit.Begin(name, picture: picture);
        var insp = b.root.AddComponent<InspectPPERotate>();
        insp.type = type;
        b.step.stepEndEvents.AddPersistentListener(insp, nameof(PPEInspection.GradeStep));
        var all = GameContent.Defects(GameEngine.Require());
        var defects = type == "gloves" ? all.gloves : all.protectors;

        var bench = WorldKit.Node("Bench", b.root.transform, GameSite.BenchAt);
        // A bench top just under the cuff, and a stand the item sits on while it is turned.
        StepKit.Decor(WorldKit.Part("Table", PrimitiveType.Cube, bench.transform, new Vector3(0f, -0.24f, 0.25f), Vector3.Zero, new Vector3(2.4f, 0.04f, 0.9f), ShellArt.SteelLight));
        var stand = StepKit.Decor(WorldKit.Part("Stand", PrimitiveType.Cylinder, bench.transform, new Vector3(0f, -0.19f, 0f), Vector3.Zero, new Vector3(0.07f, 0.04f, 0.07f), ShellArt.Navy));
        var slide = WorldKit.Node("Slide", bench.transform, Vector3.Zero);
        var turn = WorldKit.Node("Turn", slide.transform, Vector3.Zero);
        var glove = type == "gloves" ? InspectionArt.GloveModel(turn.transform, "Glove", kind) : InspectionArt.ProtectorModel(turn.transform, "Protector");
        // The stand rises from the bench top to the cuff's rim: a short protector sits on it, not above it.
        float rim = glove.GetComponent<GloveArt>()!.cuffBottom, top = -0.22f;
        stand.transform.localPosition = new Vector3(0f, (top + rim) / 2f, 0f);
        stand.transform.localScale = new Vector3(0.07f, (rim - top) / 2f, 0.07f);
        // The rubber is the same for every class: the label on the cuff shows the class chosen.
        if (type == "gloves" && glove.GetComponent<GloveArt>()!.classLabel is { } label)
            label.AddComponent<TextureSwapFromScenario>().textures = new[] { InspectionArt.ClassLabelTexture(HandWear.Rubber0)!, InspectionArt.ClassLabelTexture(HandWear.Rubber00)! };
        insp.rotateModel = turn.transform;

        foreach (var d in defects)
        {
            var at = new Vector3(d.at.Length > 0 ? d.at[0] : 0f, d.at.Length > 1 ? d.at[1] : 0f, d.at.Length > 2 ? d.at[2] : -0.03f);
            var normal = at.Z < 0f ? -Vector3.UnitZ : Vector3.UnitZ;
            // The content gives metres from the glove's centre; the model may be scaled.
            var local = glove.transform.InverseTransformPoint(glove.transform.position + at);
            var go = InspectionArt.GloveDefect(glove.transform, d.name, Look(d.look), local, normal);
            var fb = go.AddComponent<InspectIssueFeedback>();
            fb.feedbackTitle = d.title;
            fb.feedbackString = d.detail;
            var hot = go.AddComponent<IssueModelButton>();
            hot.onTapEvent.AddPersistentListener(insp, nameof(PPEInspection.Issue_OnTap), d.title);
            // A ring round the spot once it has been flagged.
            var mark = WorldKit.Material(ShellArt.Warning, "Flagged", 0.2f, 0f);
            mark.unlit = true;
            var ring = WorldKit.Node("Flagged", b.root.transform, go.transform.position + normal * 0.012f, new Vector3(90f, 0f, 0f));
            StepKit.Decor(WorldKit.Part("Ring", PrimitiveType.Cylinder, ring.transform, Vector3.Zero, Vector3.Zero, new Vector3(0.05f, 0.002f, 0.05f), mark));
            ring.transform.SetParent(go.transform, true);
            hot.selectionIcon = ring;
            go.SetActive(false);
            insp.issues.Add(go);
        }
        // Slides in from the left along the bench, and out to the right.
        var tween = slide.AddComponent<TweenPosition>();
        tween.from = new Vector3(-1.6f, 0f, 0f);
        tween.to = Vector3.Zero;
        tween.duration = 0.6f;
        tween.method = Kelvaro.Vintari.UZEzozier_VT.Method.EaseOut;
        tween.enabled = false;
        slide.transform.localPosition = tween.from;
        insp.suitTween = tween;
        StepKit.InspectionControls(b, insp, b.Canvas, new Vector2(600f, 440f), cardAt: new Vector2(600f, 40f));
        StepKit.CameraAt(b, GameSiteBuilder.Bench);
        return b.root;
    }

    private static DefectLook Look(string name) => Enum.TryParse<DefectLook>(name, out var l) ? l : DefectLook.Hole;
}
