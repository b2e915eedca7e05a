using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>Taps a trainee makes in quick succession, on the glove's damage and on the lockout panel, through the pointer.</summary>
[Collection("engine statics")]
public sealed class FieldTapTests : FieldFixture
{
    [Fact]
    public void A_second_advance_while_the_wipe_plays_is_ignored_and_the_wipe_uncovers_the_next_step()
    {
        OpenField();
        var motor = Find("motorButton/MotorTap");
        var button = Find("MainCanvas/MainButton");
        // Motor, main button, motor, main button: all inside a fifth of a second.
        host.Tap(motor);
        host.Tap(button);
        Assert.Equal(2, Logic.step);
        host.Tap(motor);
        Assert.False(button.activeSelf, "the motor offered the main button again under the wipe");
        WaitIdle();
        Assert.Equal(2, Logic.step);
        Assert.False(button.activeSelf, "the main button is offered before a source is chosen");
        // Nothing of the wipe is left over the screen: the source buttons take the taps.
        TapPath("identifySourcePanel/Panel/Source2");
        Assert.Equal(2, Logic.sourceSelected);

        // A next button tapped twice: the second tap lands while the wipe comes in, and is ignored.
        Logic.step = 6;
        Logic.advanceStep();
        host.StepSeconds(1.2f);
        TapPath("PPEfrPanel/Panel/Option1");
        TapPath("PPEfrPanel/Panel/FRNextButton");
        TapPath("PPEfrPanel/Panel/FRNextButton");
        Assert.Equal(8, Logic.step);
        Assert.Equal(1, LogCount("advance at step 8 ignored (a wipe is playing)"));
        WaitIdle();
        Assert.Equal(8, Logic.step);
        Assert.True(Logic.SuitInspectPanel!.activeInHierarchy, "the wipe never uncovered the clothing inspection");
        TapPath("InspectCanvas/SuitInspectPanel/SuitIsOk");
        Assert.Equal(9, Logic.step);
    }

    /// <summary>The glove of a level at the inspection, its first draw damaged.</summary>
    private (SceneObject model, SceneObject damage) InspectDamaged(int level)
    {
        OpenField();
        // As the wipe to the MCC does; jumping ahead skips it.
        Logic.motorButton!.SetActive(false);
        Logic.step = 11;
        Logic.advanceStep();
        host.StepSeconds(1.2f);
        TapPath($"PPEglovePanel/Panel/Option{level}");
        NextDraw(true);
        TapPath("PPEglovePanel/Panel/GloveNextButton");
        WaitIdle();
        Assert.Equal(13, Logic.step);
        var (model, damage) = GloveInHand(level);
        Assert.True(model.activeInHierarchy, "no glove model to inspect");
        Assert.True(damage.activeInHierarchy, "the damage's tap area is not shown");
        return (model, damage);
    }

    [Theory]
    [InlineData(0, "gloves.leather.hole")]
    [InlineData(1, "gloves.class00.cut")]
    [InlineData(2, "gloves.class2.cut")]
    public void Turning_the_glove_and_tapping_its_damage_offers_the_discard_and_a_sound_replacement(int level, string defect)
    {
        var (model, damage) = InspectDamaged(level);
        var found = Logic.FoundIssueGloves!;

        // Half a turn: the palm and its damage face away, and a tap where it lies lands on the glove.
        var grip = Grip(model);
        var hit = Engine.GetSystem<PointerRouter>()!.Raycast(grip);
        Assert.True(hit.gameObject == model, $"the grip at {grip} lands on {hit.gameObject?.transform.Path}");
        host.Drag(grip, grip + new Vector2(450f, 0f), 9);
        Assert.InRange(System.MathF.Abs(MathUtil.DeltaAngle(0f, model.transform.localEulerAngles.Y)), 170f, 190f);
        host.Tap(damage);
        Assert.False(found.activeSelf, "the damage was found through the back of the glove");

        // Turned back, the damage is on the palm where the trainee looks; a tap on it is the find.
        host.Drag(grip, grip - new Vector2(450f, 0f), 9);
        var seen = Camera.main!.WorldToScreenPoint(damage.transform.position);
        Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), Grip(model)) < 400f, "the damage is not on the glove");
        host.Tap(damage);
        Assert.True(found.activeSelf, "tapping the damage found nothing");
        Assert.True(Logic.DiscardGloves!.activeInHierarchy);
        Assert.Equal(Logic.texts.FoundIssueGloves(level), found.transform.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Contains(Logic.Decisions, d => d.action == "inspect gloves" && d.detail == defect && d.right == true);

        TapPath("InspectCanvas/gloveInspectPanel/DiscardGloves");
        Assert.True(Logic.gettingNewGloves!.activeSelf);
        host.StepSeconds(2.2f);
        // The replacement is the same kind, shown again to inspect, and sound.
        Assert.True(model.activeInHierarchy, "no replacement to inspect");
        Assert.False(damage.activeInHierarchy);
        Assert.True(GameLogic.glovesGood);
        TapPath("InspectCanvas/gloveInspectPanel/GloveIsOk");
        Assert.Contains(Logic.Decisions, d => d.action == "accept gloves" && d.detail == "gloves.undamaged" && d.right == true);
    }

    [Fact]
    public void While_new_clothing_is_fetched_neither_the_old_set_can_be_accepted_nor_a_second_set_fetched()
    {
        OpenField();
        Logic.motorButton!.SetActive(false);
        Logic.step = 6;
        Logic.advanceStep();
        host.StepSeconds(1.2f);
        TapPath("PPEfrPanel/Panel/Option1");
        NextDraw(true);
        TapPath("PPEfrPanel/Panel/FRNextButton");
        WaitIdle();
        var flaw = Logic.suitFlaws.First(f => f!.activeSelf)!.transform.Find("TapArea")!.gameObject;
        host.Tap(flaw);
        var discard = Find("InspectCanvas/SuitInspectPanel/DiscardSuit");
        var ok = Find("InspectCanvas/SuitInspectPanel/SuitIsOk");
        var p = host.ScreenPointOf(discard)!.Value;
        var q = host.ScreenPointOf(ok)!.Value;
        host.ClickAt(p);
        host.ClickAt(p);
        host.ClickAt(q);
        Assert.Equal(8, Logic.step);
        host.StepSeconds(2.2f);
        Assert.Single(Logic.Decisions, d => d.action == "discard clothing");
        Assert.Equal(2, Logic.Decisions.Count(d => d.action == "clothing offered"));
        Assert.True(ok.activeInHierarchy, "the new set cannot be accepted");
    }

    private SceneObject LockoutPanel()
    {
        OpenField();
        Logic.Suitlevel = Logic.Headlevel = 1;
        GameLogic.SuitGood = true;
        Logic.sourceSelected = 2;
        Logic.step = 15;
        Logic.advanceStep();
        Assert.Equal(17, Logic.step);
        host.StepSeconds(0.5f);
        var panel = Find("InspectCanvas/LOTOPanel");
        Assert.True(panel.activeInHierarchy, "no lockout panel at the lockout step");
        return panel;
    }

    private string Banner => Find("InspectCanvas/LOTOPanel/Applied/Label").GetComponent<Text>()!.text;

    [Fact]
    public void Lockout_counts_only_with_the_trainees_lock_on_the_unit_switched_off_and_the_panel_names_that_unit()
    {
        var panel = LockoutPanel();
        Assert.Equal("Unit 70-60-30", Find("InspectCanvas/LOTOPanel/Lock1").GetComponentInChildren<Text>()!.text);

        // No lock on any unit: nothing is applied, and the panel says what is missing.
        TapPath("InspectCanvas/LOTOPanel/ApplyLockTag");
        host.Step();
        Assert.False(Logic.lotoInPlace);
        Assert.True(Find("InspectCanvas/LOTOPanel/LockHint").activeSelf);

        // One lock: put on unit 1, then moved to unit 3, it is on unit 3 alone.
        TapPath("InspectCanvas/LOTOPanel/Lock1");
        TapPath("InspectCanvas/LOTOPanel/Lock3");
        Assert.Equal(3, Logic.LockedUnit);
        Assert.False(Logic.LOTO1on!.activeSelf);
        Assert.True(Logic.LOTO3on!.activeSelf);
        host.Step();
        Assert.False(Find("InspectCanvas/LOTOPanel/LockHint").activeSelf);

        // Applied on a unit that was not switched off: the panel shows where it went, and it is no lockout.
        TapPath("InspectCanvas/LOTOPanel/ApplyLockTag");
        host.Step();
        Assert.False(Logic.lotoInPlace);
        Assert.Equal(Logic.texts.LockAppliedOn(3), Banner);
        Assert.Contains("60-30-70", Banner);
        Assert.Contains(Logic.Decisions, d => d.action == "lockout" && d.detail == "source.60-30-70" && d.right == false);

        // Moved to the unit switched off and applied there, it counts; taken off again, it no longer does.
        TapPath("InspectCanvas/LOTOPanel/Lock2");
        host.Step();
        Assert.False(Logic.TagApplied);
        TapPath("InspectCanvas/LOTOPanel/ApplyLockTag");
        host.Step();
        Assert.True(Logic.lotoInPlace);
        Assert.Contains("30-70-60", Banner);
        TapPath("InspectCanvas/LOTOPanel/Lock2");
        Assert.False(Logic.lotoInPlace);
        Assert.Equal(0, Logic.LockedUnit);
        Assert.True(panel.activeInHierarchy);
    }
}
