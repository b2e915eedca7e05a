/*
 * Lets the player choose, inspect and tick off protective clothing, headwear and gloves. A panel
 * tap stores a level, shows the matching model and records the choice; the hazard checks and the
 * scoring read those levels later. At an inspection setSuit or setGloves draws damaged or
 * undamaged gear, the tap handlers reveal damage, and the player accepts the gear or discards it,
 * which waits and draws again. The checklist rows must be parked to the left before
 * staggeredSlider brings them home. Tweens call back by method name, so scene object names and the
 * short methods ending in "m" have to match.
 */
using System;
using System.Collections;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public sealed partial class GameLogic
{
    // ---- choices: 0 none of the protection the label asks for; 1 and 2 count the same ----
    public int Suitlevel, Headlevel, Gloveslevel;
    /// <summary>
    /// Draw counters compared with 2 to stop handing out damage: setSuit adds one per draw,
    /// setGloves adds two.
    /// </summary>
    private int frTries, gloveTries;
    /// <summary>
    /// Index of the damaged glove texture. One less than this is the index of the click area, so 1
    /// selects texture 1 and area 0.
    /// </summary>
    private int gloveBad = 1;

    public SceneObject? PPEfrPanel, PPEhatPanel, PPEglovePanel;
    public SceneObject? ppe_regular_base, ppe_clothing_25cal, ppe_thick_suit;
    public SceneObject? ppe_hard_hat, ppe_face_shield, ppe_flash_suit_hood;
    public SceneObject? ppe_regular_hand;
    public SceneObject? ppe_leather_glove, ppe_class_0_rubber_glove, ppe_class_2_rubber_glove;
    public SceneObject? FRNextButton, HatNextButton, GloveNextButton;
    public Text? FRNextButtonLabel, HatNextButtonLabel, GloveNextButtonLabel;

    public SceneObject? SuitInspectPanel;
    public SceneObject?[] suitFlaws = Array.Empty<SceneObject?>();
    public SceneObject? FoundIssueSuit, DiscardSuit, SuitIsOk;
    public SceneObject? gettingNewShirt;

    public SceneObject? gloveInspectPanel;
    public SceneObject? InspectLeatherGloves, InspectRubberGloves;
    /// <summary>
    /// The names do not follow the levels: setGloves uses the Gloves00 material, textures and click
    /// areas for leather (level 0) and the Gloves2 set for class 00 (level 1).
    /// </summary>
    public Material? Insp_PPE_Gloves00_Material, Insp_PPE_Gloves2_Material;
    /// <summary>
    /// In each texture array index 0 is the undamaged look and index gloveBad the damaged one.
    /// </summary>
    public Texture2D?[] Insp_PPE_Gloves00_Textures = Array.Empty<Texture2D?>(), Insp_PPE_Gloves2_Textures = Array.Empty<Texture2D?>();
    public SceneObject?[] Glove00DamageClickAreas = Array.Empty<SceneObject?>(), Glove2DamageClickAreas = Array.Empty<SceneObject?>();
    /// <summary>Class 2 gloves get a model of their own (yellow class label), inspected like the others.</summary>
    public SceneObject? InspectClass2Gloves;
    public Material? Insp_PPE_GlovesClass2_Material;
    public Texture2D?[] Insp_PPE_GlovesClass2_Textures = Array.Empty<Texture2D?>();
    public SceneObject?[] GloveClass2DamageClickAreas = Array.Empty<SceneObject?>();
    public SceneObject? FoundIssueGloves, DiscardGloves, GloveIsOk;
    public SceneObject? gettingNewGloves;

    public SceneObject? PPEChecklist;
    /// <summary>
    /// One index means one row in all three arrays: its text, its empty box and its tick.
    /// </summary>
    public SceneObject?[] PPETexts = Array.Empty<SceneObject?>(), PPECheckBoxes = Array.Empty<SceneObject?>(), PPECheckBoxesChecked = Array.Empty<SceneObject?>();
    /// <summary>
    /// Resting positions filled by ParkChecklist; staggeredSlider uses those of the texts and boxes
    /// as slide targets.
    /// </summary>
    public Vector2[] PPETextsLoc = Array.Empty<Vector2>(), PPECheckBoxesLoc = Array.Empty<Vector2>(), PPECheckBoxesCheckedLoc = Array.Empty<Vector2>();
    public AudioClip? beep;

    // Ids of the options and defects in the record, by level and by spot; the words shown live in the texts.
    private static readonly string[] BodyIds = { "body.shirt", "body.8cal-suit", "body.40cal-suit" };
    private static readonly string[] HeadIds = { "head.hard-hat", "head.face-shield", "head.hood" };
    private static readonly string[] GloveIds = { "gloves.leather", "gloves.class00", "gloves.class2" };
    private static readonly string[] SuitFlawIds = { "suit.burn-hole", "suit.open-seam" };
    private static readonly string[] GloveFlawIds = { "gloves.leather.hole", "gloves.class00.cut", "gloves.class2.cut" };

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so a single comparison rejects both
    /// ends. An index outside the table still yields a usable id: level 5 with kind "body" gives
    /// "body.level5".
    /// </summary>
    private static string Id(string[] ids, int i, string kind) => (uint)i < (uint)ids.Length ? ids[i] : kind + ".level" + i;
    /// <summary>
    /// Built from the current draw on each read, so it has to be read before the next setSuit
    /// replaces SuitGood and suitFlaw.
    /// </summary>
    private string SuitState => SuitGood ? "suit.undamaged" : Id(SuitFlawIds, suitFlaw, "suit.flaw");
    /// <summary>
    /// The flaw id follows the glove type, not a damage spot, because each type has a single flaw
    /// in the table.
    /// </summary>
    private string GloveState => glovesGood ? "gloves.undamaged" : Id(GloveFlawIds, Gloveslevel, "gloves.flaw");

    /// <summary>The damage spot of the clothing now offered, -1 when it is undamaged; the injury text names it.</summary>
    public int SuitFlaw => SuitGood ? -1 : suitFlaw;
    /// <summary>
    /// Index into both suitFlaws and SuitFlawIds, so the two must list the damage spots in the same
    /// order.
    /// </summary>
    private int suitFlaw = -1;

    private static readonly Color BlinkOrange = new(0.9607843f, 0.38039216f, 0.18431373f, 1f);

    // ------------------------------------------------------------------ choices

    public void PPEFR(int level)
    {
        // All three models go off first, so changing one's mind never leaves two on the figure;
        // the switch below then picks the one to turn back on.
        Show(ppe_regular_base, false); Show(ppe_clothing_25cal, false); Show(ppe_thick_suit, false);
        Show(FRNextButton, true);
        // Stored before practice is asked, and kept even if the choice does not stand. Step 16 and
        // the scoring treat 0 as unprotected.
        Suitlevel = level;
        var (model, label) = level switch
        {
            0 => (ppe_regular_base, "Wear 8 cal/cm² Shirt"),
            1 => (ppe_clothing_25cal, "Wear 8 cal/cm² FR Suit"),
            2 => (ppe_thick_suit, "Select 40cal FR Suit?"),
            _ => ((SceneObject?)null, (string?)null),
        };
        // A level outside 0 to 2 has a null label, so no model is shown and the button keeps its
        // old text.
        Choose(model, FRNextButtonLabel, label, nameof(FRNextButtonLabel));
        // Levels 1 and 2 are recorded as right, any other as wrong.
        Decide(StepName, "ppe body", Id(BodyIds, level, "body"), level is 1 or 2);
        // Practice can turn the choice down. The next button, shown above, is then hidden again,
        // so the player has to pick another model to get on.
        if (!FieldPractice.ChoiceStands(this, "ppe body", level)) Show(FRNextButton, false);
    }

    public void PPEHat(int level)
    {
        // Same course as PPEFR, for the head: clear the models, store the level, show one model,
        // record, then let practice veto the next button.
        Show(ppe_hard_hat, false); Show(ppe_face_shield, false); Show(ppe_flash_suit_hood, false);
        Show(HatNextButton, true);
        Headlevel = level;
        var (model, label) = level switch
        {
            0 => (ppe_hard_hat, "Wear Hard Hat"),
            1 => (ppe_face_shield, "Wear Face Shield & Balaclava"),
            2 => (ppe_flash_suit_hood, "Select Flash Suit Hood?"),
            _ => ((SceneObject?)null, (string?)null),
        };
        Choose(model, HatNextButtonLabel, label, nameof(HatNextButtonLabel));
        // Activating the hood itself does not wake children that were switched off one by one.
        // Passing true includes inactive children in the search, so the whole hood appears.
        if (level == 2 && ppe_flash_suit_hood != null)
            foreach (var t in ppe_flash_suit_hood.GetComponentsInChildren<Transform>(true)) t.gameObject.SetActive(true);
        Decide(StepName, "ppe head", Id(HeadIds, level, "head"), level is 1 or 2);
        if (!FieldPractice.ChoiceStands(this, "ppe head", level)) Show(HatNextButton, false);
    }

    public void PPEGlove(int level)
    {
        // Same course as PPEFR, for the hands. The level stored here also decides which model,
        // texture and flaw id setGloves and GloveState use.
        Show(ppe_leather_glove, false); Show(ppe_class_0_rubber_glove, false); Show(ppe_class_2_rubber_glove, false);
        Show(GloveNextButton, true);
        Gloveslevel = level;
        var (model, label) = level switch
        {
            0 => (ppe_leather_glove, "Wear Leather Gloves"),
            1 => (ppe_class_0_rubber_glove, "Wear Class 00 Rubber Gloves"),
            2 => (ppe_class_2_rubber_glove, "Select Class 2 Gloves?"),
            _ => ((SceneObject?)null, (string?)null),
        };
        Choose(model, GloveNextButtonLabel, label, nameof(GloveNextButtonLabel));
        // The bare hand is hidden whatever the level, since a glove model takes its place.
        Show(ppe_regular_hand, false);
        Decide(StepName, "ppe hands", Id(GloveIds, level, "gloves"), level is 1 or 2);
        if (!FieldPractice.ChoiceStands(this, "ppe hands", level)) Show(GloveNextButton, false);
    }

    private void Choose(SceneObject? model, Text? nextLabel, string? label, string labelField)
    {
        // A null label marks an unknown level and leaves model and button text alone. For a known
        // level a missing model or label is reported, and the other one is still set.
        if (label == null) return;
        if (model != null) model.SetActive(true); else Missing("the chosen PPE model");
        if (nextLabel != null) nextLabel.text = label; else Missing(labelField);
    }

    /// <summary>Look at the label from a choice panel; "Return" advances back to the same step.</summary>
    public void viewLabel()
    {
        // Stepping back one lets the next Advance land on the step the player came from. From the
        // headwear panel at step 10 the counter drops to 9, and the return button raises it to 10,
        // whose set-up opens the panel again.
        step--;
        Show(PPEfrPanel, false); Show(PPEglovePanel, false); Show(PPEhatPanel, false);
        CameraTo(new Vector3(2.43f, 1.58f, 0.13f), new Vector3(0f, 90f, 0f), 0.8f);
        Show(backDrop, false);
        Header("");
        Label(texts.returnLabel);
        // Hides header and button briefly, then brings both back without the backdrop, which would
        // cover the view of the label.
        goneComeback(true, false);
        Decide(StepName, "view label", "label.arc-flash", null);
    }

    // ------------------------------------------------------------------ draws

    /// <summary>Draw the clothing's damage: the first two draws of a run are damaged half the time, later ones never.</summary>
    public void setSuit()
    {
        // Resets the buttons to the state before any damage has been found; the discard button
        // comes back through suitFlawFound.
        Show(FoundIssueSuit, false); Show(DiscardSuit, false); Show(SuitIsOk, true);
        frTries++;
        // The count is tested first, so from the third draw on no random number is used. On draws
        // 1 and 2 a value of 0.7 gives good clothing and 0.3 gives damaged.
        SuitGood = frTries > 2 || Random01() > 0.5f;
        // Clears the flaw spots and markers of the previous draw, so old damage does not show on
        // the new clothing.
        for (int i = 0; i < suitFlaws.Length; i++)
        {
            var flaw = suitFlaws[i];
            if (flaw == null) { Missing($"{nameof(suitFlaws)}[{i}]"); continue; }
            FoundMarker(flaw, $"{nameof(suitFlaws)}[{i}]")?.SetActive(false);
            flaw.SetActive(false);
        }
        // Must be settled before the Decide call below, because SuitState reads it.
        suitFlaw = -1;
        if (!SuitGood)
        {
            suitFlaw = GameEngine.Require().Random.Range(0, 2);
            // Only the drawn spot is shown. Its found marker stays hidden until the player taps
            // the spot.
            Show(At(suitFlaws, suitFlaw), true);
        }
        Decide(StepName, "clothing offered", SuitState, null);
    }

    private SceneObject? FoundMarker(SceneObject flaw, string field)
    {
        // The marker is the third child, index 2, so the object needs at least three children.
        // With fewer the gap is reported and callers skip the marker.
        if (flaw.transform.childCount > 2) return flaw.transform.GetChild(2).gameObject;
        Missing(field + " (its found marker, child 2)");
        return null;
    }

    /// <summary>The glove counter rises by two per draw, so only a run's first pair can be damaged.</summary>
    public void setGloves()
    {
        // Together with the second increment below, the first draw compares 2 with 2 and may be
        // damaged, while the second compares 4 with 2 and is good.
        gloveTries++;
        Show(FoundIssueGloves, false); Show(DiscardGloves, false); Show(GloveIsOk, true);
        gloveTries++;
        glovesGood = gloveTries > 2 || Random01() > 0.5f;
        // Damage areas from an earlier draw must go first, or a good pair could still be tapped as
        // damaged.
        Show(At(Glove00DamageClickAreas, 0), false);
        Show(At(Glove2DamageClickAreas, 0), false);
        if (Gloveslevel == 2) Show(At(GloveClass2DamageClickAreas, 0), false);
        if (!glovesGood) gloveBad = 1;
        // Texture 0 is set for a good pair too, because the material keeps the damaged texture of
        // the pair before it.
        int texture = glovesGood ? 0 : gloveBad;
        // Every glove offered can be turned and inspected, class 2 included: damage no one can see is no test.
        switch (Gloveslevel)
        {
            case 0:
                GloveModel(InspectLeatherGloves);
                SetTexture(Insp_PPE_Gloves00_Material, At(Insp_PPE_Gloves00_Textures, texture), nameof(Insp_PPE_Gloves00_Material));
                if (!glovesGood) Show(At(Glove00DamageClickAreas, 0), true);
                break;
            case 1:
                GloveModel(InspectRubberGloves);
                SetTexture(Insp_PPE_Gloves2_Material, At(Insp_PPE_Gloves2_Textures, texture), nameof(Insp_PPE_Gloves2_Material));
                if (!glovesGood) Show(At(Glove2DamageClickAreas, gloveBad - 1), true);
                break;
            case 2:
                GloveModel(InspectClass2Gloves);
                SetTexture(Insp_PPE_GlovesClass2_Material, At(Insp_PPE_GlovesClass2_Textures, texture), nameof(Insp_PPE_GlovesClass2_Material));
                if (!glovesGood) Show(At(GloveClass2DamageClickAreas, 0), true);
                break;
        }
        // Recorded last, when glovesGood is known; GloveState turns it and the glove level into an
        // id.
        Decide(StepName, "gloves offered", GloveState, null);
    }

    /// <summary>Show the one inspection model of the chosen gloves.</summary>
    private void GloveModel(SceneObject? model)
    {
        // Comparing references switches the chosen model on and the other two off in one pass.
        Show(InspectLeatherGloves, ReferenceEquals(model, InspectLeatherGloves));
        Show(InspectRubberGloves, ReferenceEquals(model, InspectRubberGloves));
        Show(InspectClass2Gloves, ReferenceEquals(model, InspectClass2Gloves));
    }

    private void HideGloveModels()
    {
        Show(InspectLeatherGloves, false);
        Show(InspectRubberGloves, false);
        InspectClass2Gloves?.SetActive(false);
    }

    private void SetTexture(Material? m, Texture2D? t, string field)
    {
        // Without a material the gap is reported. Without a texture the material keeps the one it
        // has.
        if (m == null) { Missing(field); return; }
        if (t != null) m.SetTexture("_MainTex", t);
    }

    /// <summary>
    /// Damage draws take their numbers from the engine's own generator, as does the choice of the
    /// clothing's damage spot in setSuit.
    /// </summary>
    private float Random01() => GameEngine.Require().Random.value;

    // ------------------------------------------------------------------ inspection controls

    /// <summary>A tap on a damage spot of the clothing: its marker, the note and the discard button show.</summary>
    public void suitFlawFound(int index)
    {
        // The index comes from the tapped spot, and the record below names that spot rather than
        // the one drawn.
        var flaw = At(suitFlaws, index);
        if (flaw != null) FoundMarker(flaw, $"{nameof(suitFlaws)}[{index}]")?.SetActive(true);
        Show(FoundIssueSuit, true);
        Show(DiscardSuit, true);
        Decide(StepName, "inspect clothing", Id(SuitFlawIds, index, "suit.flaw"), true);
    }

    /// <summary>A tap on the glove's damage: the note and the discard button show.</summary>
    public void gloveIssueFound()
    {
        // Revealing the damage is what makes discarding possible; until then only the accept
        // button is offered.
        Show(FoundIssueGloves, true);
        Show(DiscardGloves, true);
        Decide(StepName, "inspect gloves", GloveState, true);
    }

    /// <summary>Accept the clothing as it is; accepted damage stays for the run.</summary>
    public void SuitIsOk_OnTap()
    {
        // While advancing is blocked the call goes to advanceStep merely to log the refusal, so a
        // stray tap is not recorded as a decision.
        if (AdvanceBlocked) { advanceStep(); return; }
        Decide(StepName, "accept clothing", SuitState, SuitGood);
        // Practice may refuse the decision, and the step then stays open. Otherwise SuitGood keeps
        // its value, and damaged clothing leads to the arc flash at step 16.
        if (!FieldPractice.AcceptStands(this, "accept clothing", SuitGood)) return;
        advanceStep();
    }

    public void GloveIsOk_OnTap()
    {
        // Works as for the clothing. An accepted glovesGood of false is read again at steps 20 and
        // 23 and by the scoring.
        if (AdvanceBlocked) { advanceStep(); return; }
        Decide(StepName, "accept gloves", GloveState, glovesGood);
        if (!FieldPractice.AcceptStands(this, "accept gloves", glovesGood)) return;
        advanceStep();
    }

    public void getNewSuit()
    {
        // Recorded before the coroutine starts, because the new draw overwrites the state that
        // names the discarded clothing. Discarding good clothing is passed as null, so it does not
        // count as a wrong answer.
        Decide(StepName, "discard clothing", SuitState, SuitGood ? null : true);
        StartCoroutine(gns());
    }

    public void getNewGloves()
    {
        // Recorded before the new draw for the same reason; a good pair thrown away gets no
        // verdict.
        Decide(StepName, "discard gloves", GloveState, glovesGood ? null : true);
        StartCoroutine(gng());
    }

    private IEnumerator gns()
    {
        // As with the gloves: nothing to accept or discard while the new set is on its way.
        Show(FoundIssueSuit, false); Show(DiscardSuit, false); Show(SuitIsOk, false);
        // The notice slides in from the left. genericSlider finds its callback as the object's
        // name plus "m", which leads to gettingNewShirtm.
        Show(gettingNewShirt, true);
        if (gettingNewShirt != null) genericSlider(gettingNewShirt, new Vector2(-515f, 0f), Vector2.Zero);
        yield return Wait2;
        Show(gettingNewShirt, false);
        // Draws the replacement and brings the accept button back.
        setSuit();
    }

    private IEnumerator gng()
    {
        Show(FoundIssueGloves, false); Show(DiscardGloves, false); Show(GloveIsOk, false);
        Show(gettingNewGloves, true);
        // The old pair must be out of sight during the wait; setGloves shows the model of the next
        // one.
        HideGloveModels();
        yield return Wait2;
        Show(gettingNewGloves, false);
        setGloves();
        Show(GloveIsOk, true);
    }

    /// <summary>Slide a UI object by anchored position; the tween calls back the method named after it plus "m".</summary>
    public void genericSlider(SceneObject go, Vector2 fromLoc, Vector2 toLoc)
    {
        // An object named "T1" is moved through T1m and one named "C1" through C1m. Renaming a
        // scene object or its callback therefore stops its slide, with no compile error to warn of
        // it.
        Animate.ValueTo(go, Animate.Hash("from", fromLoc, "to", toLoc, "onupdatetarget", gameObject, "onupdate", go.name + "m",
            "easetype", EaseType.easeInOutCubic));
    }

    // ------------------------------------------------------------------ checklist

    private void ParkChecklist()
    {
        // The position arrays are resized to match the rows, as the loops below write to them by
        // row index.
        if (PPETextsLoc.Length != PPETexts.Length) PPETextsLoc = new Vector2[PPETexts.Length];
        if (PPECheckBoxesLoc.Length != PPECheckBoxes.Length) PPECheckBoxesLoc = new Vector2[PPECheckBoxes.Length];
        if (PPECheckBoxesCheckedLoc.Length != PPECheckBoxesChecked.Length) PPECheckBoxesCheckedLoc = new Vector2[PPECheckBoxesChecked.Length];
        // A retry finds the rows still parked; their home is where the first reset found them.
        for (int i = 0; i < PPETexts.Length; i++)
            if (Rect(At(PPETexts, i)) is { } rt) { PPETextsLoc[i] = Home(rt); rt.anchoredPosition = PPETextsLoc[i] - new Vector2(600f, 0f); }
        // Boxes are parked 600 to the left like the texts. A box with its home at x = 100 goes to
        // -500, and a second reset still reads 100 from Home, so it parks at -500 again and not at
        // -1100.
        for (int i = 0; i < PPECheckBoxes.Length; i++)
            if (Rect(At(PPECheckBoxes, i)) is { } rt) { rt.gameObject.SetActive(true); PPECheckBoxesLoc[i] = Home(rt); rt.anchoredPosition = PPECheckBoxesLoc[i] - new Vector2(600f, 0f); }
        // Ticks are only hidden, not moved, so they appear in place when their row is done.
        for (int i = 0; i < PPECheckBoxesChecked.Length; i++)
            if (Rect(At(PPECheckBoxesChecked, i)) is { } rt) { rt.gameObject.SetActive(false); PPECheckBoxesCheckedLoc[i] = Home(rt); }
    }

    private static Vector2 Home(RectTransform rt)
    {
        // The home is kept in a component on the row itself, so it lasts as long as the row does.
        var home = rt.gameObject.GetComponent<ChecklistHome>() ?? rt.gameObject.AddComponent<ChecklistHome>();
        // Only the first call may read the position, because later calls can find the row parked.
        if (!home.stored) { home.position = rt.anchoredPosition; home.stored = true; }
        return home.position;
    }

    private static RectTransform? Rect(SceneObject? go) => go?.rectTransform;

    private IEnumerator staggeredSlider()
    {
        // Brings in one row after another, its text and box together. A missing text or box is
        // skipped and the pause kept, so the rhythm of the rest holds.
        for (int i = 0; i < PPETexts.Length; i++)
        {
            if (At(PPETexts, i) is { } row && i < PPETextsLoc.Length) genericSlider(row, row.rectTransform!.anchoredPosition, PPETextsLoc[i]);
            if (At(PPECheckBoxes, i) is { } box && i < PPECheckBoxesLoc.Length) genericSlider(box, box.rectTransform!.anchoredPosition, PPECheckBoxesLoc[i]);
            yield return Wait02;
        }
        yield return Wait1;
        // Ticks the first three rows. The blink that follows draws the eye to index 3, the fourth
        // row, as the next thing to do.
        for (int i = 0; i < 3; i++)
        {
            Show(At(PPECheckBoxesChecked, i), true);
            yield return Wait05;
        }
        yield return Blink(3);
        // Stays the last statement: Advance stops all coroutines, this one included.
        Advance();
    }

    private IEnumerator PPECheckListDone(int item)
    {
        // The argument counts rows from 1 for the tick and, read from 0, points at the row after
        // it. With 4 it ticks index 3 and blinks index 4.
        yield return Wait05;
        Show(At(PPECheckBoxesChecked, item - 1), true);
        yield return Wait05;
        yield return Blink(item);
        Advance();
    }

    private IEnumerator Blink(int row)
    {
        // With no text the beeps and pauses still run, so the sequence takes equally long. Each
        // round ends on white, which leaves the row in its normal colour.
        var text = At(PPETexts, row)?.GetComponent<Text>();
        for (int i = 0; i < 8; i++)
        {
            if (text != null) text.color = BlinkOrange;
            Play(beep);
            yield return Wait015;
            if (text != null) text.color = Color.white;
            yield return Wait015;
        }
    }

    private void Place(SceneObject?[] array, int i, Vector2 p)
    {
        // Ignores a row outside the array or without a rectTransform, so a running tween cannot
        // fail on it.
        if ((uint)i < (uint)array.Length && array[i]?.rectTransform is { } rt) rt.anchoredPosition = p;
    }

    /// <summary>
    /// The methods from here to C6Cm are reached by name from genericSlider. The number in the name
    /// is the row index plus one; T is the text, C the box, and C with a trailing C the tick.
    /// </summary>
    public void T1m(Vector2 p) => Place(PPETexts, 0, p);
    public void T2m(Vector2 p) => Place(PPETexts, 1, p);
    public void T3m(Vector2 p) => Place(PPETexts, 2, p);
    public void T4m(Vector2 p) => Place(PPETexts, 3, p);
    public void T5m(Vector2 p) => Place(PPETexts, 4, p);
    public void T6m(Vector2 p) => Place(PPETexts, 5, p);
    public void C1m(Vector2 p) => Place(PPECheckBoxes, 0, p);
    public void C2m(Vector2 p) => Place(PPECheckBoxes, 1, p);
    public void C3m(Vector2 p) => Place(PPECheckBoxes, 2, p);
    public void C4m(Vector2 p) => Place(PPECheckBoxes, 3, p);
    public void C5m(Vector2 p) => Place(PPECheckBoxes, 4, p);
    public void C6m(Vector2 p) => Place(PPECheckBoxes, 5, p);
    public void C1Cm(Vector2 p) => Place(PPECheckBoxesChecked, 0, p);
    public void C2Cm(Vector2 p) => Place(PPECheckBoxesChecked, 1, p);
    public void C3Cm(Vector2 p) => Place(PPECheckBoxesChecked, 2, p);
    public void C4Cm(Vector2 p) => Place(PPECheckBoxesChecked, 3, p);
    public void C5Cm(Vector2 p) => Place(PPECheckBoxesChecked, 4, p);
    public void C6Cm(Vector2 p) => Place(PPECheckBoxesChecked, 5, p);
    /// <summary>
    /// Callback for the notice that new clothing is on its way, found by the same naming rule.
    /// </summary>
    public void gettingNewShirtm(Vector2 p) { if (gettingNewShirt?.rectTransform is { } rt) rt.anchoredPosition = p; }
}

/// <summary>Where a checklist row rests, remembered by the first reset so a retry does not park it twice.</summary>
public sealed class ChecklistHome : Component
{
    public Vector2 position;
    /// <summary>
    /// A separate flag is needed because (0, 0) is a valid resting position and cannot stand for
    /// "not stored yet".
    /// </summary>
    public bool stored;
}
