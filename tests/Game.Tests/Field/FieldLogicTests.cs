/*
 * Checks GameLogic's random draws, clock, motor and scoring from outside, through its public calls
 * and the state they leave. Two set-ups are used: Bare runs a scene holding a lone GameLogic,
 * which is enough for draw statistics and missing-field logging, while the other tests open the
 * full field scene through the fixture. Whole runs are driven by Play with a Trainee whose fields
 * hold the choices. SuitGood and glovesGood are static on GameLogic, so a test must read them
 * straight after the draw it asks about.
 */
using System;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>Draws, the timer, the motor and the isolation points, and a scene with nothing wired.</summary>
[Collection("engine statics")]
public sealed class FieldLogicTests : FieldFixture
{
    /// <summary>A GameLogic on its own, with no scene references at all.</summary>
    private GameLogic Bare(int seed)
    {
        // The generator is seeded before the scene runs, so a draw made while the scene starts
        // also comes from this seed.
        Boot();
        Engine.Random.InitState(seed);
        Engine.Scenes.Register("Bare", 90, _ => new SceneObject("GameLogic").AddComponent<GameLogic>());
        host.RunScene("Bare");
        return Logic;
    }

    [Fact]
    public void A_scene_with_nothing_wired_plays_through_every_step_with_log_lines_naming_the_fields()
    {
        var l = Bare(3);
        host.StepSeconds(1f);
        // Three clothing draws and one glove draw use up the chance: every later draw is undamaged.
        l.sourceSelect(2); l.PPEFR(1); l.PPEHat(2); l.PPEGlove(1); l.setSuit(); l.setSuit(); l.setSuit(); l.setGloves(); l.setGloves(); l.setLOTO(2); l.setLotoTrue();
        // Three seconds per advance outlasts a wipe, whose closing action comes about 2.4 s after
        // it starts, so each step's delayed work runs before the next advance.
        for (int i = 0; i < 30; i++)
        {
            l.advanceStep();
            host.StepSeconds(3f);
        }
        Assert.Equal(FieldEnding.Win, l.ending);
        // Index 5 lies outside the empty arrays of an unwired scene. These calls after the win
        // must log the gap and carry on, not throw.
        l.suitFlawFound(5); l.viewLabel();
        l.setInterrupt(1); l.setLOTO(2); l.muteFlip(); l.transition("wellDone", "", "", false);
        host.StepSeconds(3f);
        Assert.DoesNotContain(host.Log.Lines, x => x.Level == LogLevel.Error);
        // Several steps write the header, yet one line is expected: a missing field is reported
        // once, not at each use.
        Assert.Equal(1, LogCount("'headerText' is not set"));
        Assert.Equal(1, LogCount("'swSlides[5] (the array has 0 entries)' is not set"));
        Assert.Equal(1, LogCount("'suitFlaws[5] (the array has 0 entries)' is not set"));
        Assert.True(LogCount("'motorPulley' is not set") == 1);
    }

    [Fact]
    public void Clothing_draws_are_damaged_half_the_time_twice_and_never_after()
    {
        int damagedFirst = 0, damagedSecond = 0, runs = 300;
        var l = Bare(1);
        var flawIndex = new int[2];
        // Each pass reseeds and resets, so its draws count as the first of a new run. With seeds 0
        // to 299 the totals are the same on every execution, and the accepted band of 0.42 to 0.58
        // means 126 to 174 damaged draws out of 300.
        for (int seed = 0; seed < runs; seed++)
        {
            Engine.Random.InitState(seed);
            l.ResetGame(false);
            l.setSuit(); if (!GameLogic.SuitGood) damagedFirst++;
            l.setSuit(); if (!GameLogic.SuitGood) damagedSecond++;
            // These are draws three to six of the same run, with no reset between them.
            for (int k = 0; k < 4; k++) { l.setSuit(); Assert.True(GameLogic.SuitGood, "a third or later draw was damaged"); }
        }
        Assert.InRange(damagedFirst / (double)runs, 0.42, 0.58);
        Assert.InRange(damagedSecond / (double)runs, 0.42, 0.58);
    }

    [Fact]
    public void Only_the_first_glove_draw_of_a_run_can_be_damaged()
    {
        int damaged = 0, runs = 300;
        var l = Bare(1);
        for (int seed = 0; seed < runs; seed++)
        {
            Engine.Random.InitState(seed);
            l.ResetGame(false);
            l.setGloves(); if (!GameLogic.glovesGood) damaged++;
            // The second draw follows without a reset and must be good whatever the first one was.
            l.setGloves(); Assert.True(GameLogic.glovesGood);
        }
        Assert.InRange(damaged / (double)runs, 0.42, 0.58);
    }

    [Fact]
    public void The_same_seed_draws_the_same_damage_and_spots()
    {
        // Encodes a run as text: "g" for a good garment, "d" plus the index of the first active
        // flaw for a damaged one, then "G" or "D" for the gloves. A good garment, one with flaw 2,
        // a good one and good gloves give "gd2gG". Comparing strings therefore compares the spots
        // as well as the damage.
        string Draws(int seed)
        {
            OpenField(seed);
            var s = "";
            for (int i = 0; i < 3; i++)
            {
                Logic.setSuit();
                s += GameLogic.SuitGood ? "g" : "d" + Array.FindIndex(Logic.suitFlaws, f => f!.activeSelf);
            }
            Logic.setGloves();
            return s + (GameLogic.glovesGood ? "G" : "D");
        }
        var a = Draws(7);
        Assert.Equal(a, Draws(7));
        // Repeatability alone would also hold if the seed were ignored, so at least two of twelve
        // seeds must differ.
        var all = Enumerable.Range(1, 12).Select(Draws).Distinct().Count();
        Assert.True(all > 1, "every seed drew the same");
    }

    [Fact]
    public void The_time_bar_is_full_then_half_then_empty_and_stands_still_while_paused()
    {
        OpenField();
        var bar = Logic.gameTimer!;
        Assert.InRange(bar.transform.localScale.X, 0.98f, 1f);
        // Losing about half the bar in 88.9 s puts a full one at roughly three minutes.
        host.StepSeconds(88.9f);
        Assert.InRange(bar.TimeBarFraction, 0.49f, 0.51f);
        Assert.Equal(bar.TimeBarFraction, bar.transform.localScale.X);
        bar.PauseTimer();
        float left = bar.timeLeft;
        host.StepSeconds(30f);
        Assert.Equal(left, bar.timeLeft);
        bar.UnPauseTimer();
        // The remaining time was read while paused, so it still holds here. Stopping 0.05 s short
        // and then stepping 0.1 s places the timeout between the two checks.
        host.StepSeconds(left - 0.05f);
        Assert.Equal(FieldEnding.None, Logic.ending);
        Assert.InRange(bar.TimeBarFraction, 0f, 0.01f);
        host.StepSeconds(0.1f);
        Assert.Equal(FieldEnding.TimeOut, Logic.ending);
        Assert.True(bar.TimedOut);
    }

    [Fact]
    public void Interrupt_points_one_and_two_stop_the_motor_and_the_last_one_closed_starts_it()
    {
        OpenField();
        var pulley = Logic.motorPulley!;
        // One step is taken before the first reading so that the angle is compared between two
        // running frames. The 20 degrees gained in 0.02 s amount to 1000 degrees per second.
        host.Step(0.02f);
        float a0 = pulley.Angle;
        host.Step(0.02f);
        Assert.Equal(20f, pulley.Angle - a0, 2);
        Logic.setInterrupt(3);
        Assert.True(pulley.Running);
        Logic.setInterrupt(1);
        Logic.setInterrupt(2);
        Assert.False(pulley.Running);
        // Point 2 is still interrupted, so closing point 1 alone must not restart the motor. Point
        // 3 stays interrupted to the end and does not hold it back.
        Logic.forgetInterrupt(1);
        Assert.False(pulley.Running);
        Logic.forgetInterrupt(2);
        Assert.True(pulley.Running);
        Assert.True(Logic.interrupt3On!.activeSelf && !Logic.interrupt3Off!.activeSelf);
        Logic.setInterrupt(7);
        Assert.True(pulley.Running);
    }

    [Fact]
    public void A_swipe_during_the_hazard_sequence_cannot_skip_scoring()
    {
        // Step 16 is where the protective choices are judged. A pass moves on to 17 within the
        // same call, so staying at 16 shows that the wrong headwear was caught and that the swipes
        // did not carry the run past it.
        StartField();
        Play(new Trainee { head = 0 });
        Assert.Equal(16, Logic.step);
        // The prompt leaves with the blast; swipes where the slides were reach nothing.
        Assert.False(Logic.swipeDownAnim!.activeInHierarchy, "the swipe prompt stayed up through the arc flash");
        var p = host.ScreenPointOf(Find("MainCanvas/SwipeSlides"))!.Value;
        for (int i = 0; i < 2; i++) host.Drag(p + new Vector2(0f, 120f), p - new Vector2(0f, 120f), 6);
        Assert.Equal(16, Logic.step);
        WaitCard();
        Assert.Equal(FieldEnding.ArcFlash, Logic.ending);
        Assert.Equal("Wrong headwear\n", Logic.FRissueText!.text);
        Assert.False(Logic.fadetoblackGO!.activeSelf, "the fade was left half done");
    }

    [Fact]
    public void A_retry_from_the_card_starts_a_fresh_run_with_a_new_decision_record()
    {
        StartField();
        Play(new Trainee { head = 0 });
        WaitCard();
        var firstEnding = Logic.Decisions.Last();
        TapPath("ScoreCanvas/FinalScore/Card/TryAgain");
        Assert.Equal(1, Logic.step);
        Assert.Equal(FieldEnding.None, Logic.ending);
        Assert.Equal("job.restarted", Logic.Decisions[0].detail);
        Assert.DoesNotContain(firstEnding, Logic.Decisions);
        // The step is 1 as soon as the button is tapped, but the opening wipe still blocks
        // advancing, so the second run waits for it.
        WaitIdle();
        Assert.False(Logic.AdvanceBlocked);
        Play(new Trainee());
        WaitCard();
        Assert.Equal(FieldEnding.Win, Logic.ending);
    }
}
