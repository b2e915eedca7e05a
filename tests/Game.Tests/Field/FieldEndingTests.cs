using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>Every ending of the field job, played from the menu by a scripted trainee.</summary>
[Collection("engine statics")]
public sealed class FieldEndingTests : FieldFixture
{
    public sealed record Case(string name, Trainee trainee, FieldEnding ending, string issue, string background, bool warning)
    {
        public override string ToString() => name;
    }

    private static readonly Trainee Safe = new();

    public static IEnumerable<object[]> Cases() => new[]
    {
        new Case("win: everything right", Safe, FieldEnding.Win, "Win - Job safe", "green", false),
        new Case("win: class 2 gloves and the heavy suit count as protection", Safe with { gloves = 2, suit = 2, head = 2 }, FieldEnding.Win, "Win - Job safe", "green", false),
        new Case("arc flash: shirt and hard hat", Safe with { suit = 0, head = 0 }, FieldEnding.ArcFlash, "Wrong FR clothing\nWrong headwear\n", "red", true),
        new Case("arc flash: damaged suit accepted", Safe with { suitDamaged = true, discardDamage = false }, FieldEnding.ArcFlash, "Damaged fr clothing\n", "red", true),
        new Case("arc flash: hard hat only", Safe with { head = 0 }, FieldEnding.ArcFlash, "Wrong headwear\n", "red", true),
        new Case("shock at the switch: leather gloves, bucket opened before the switch", Safe with { gloves = 0, bypassAtSwitch = true },
            FieldEnding.ShockAtSwitch, "Wrong gloves\nNo lock out / tag out.\nOpened bucket too soon.\n", "red", true),
        new Case("shock at the motor: damaged rubber gloves, no lockout", Safe with { glovesDamaged = true, discardDamage = false, lockOut = false },
            FieldEnding.ShockAtMotor, "Damaged Gloves\nNo lock out / tag out.\n", "red", true),
        new Case("close call 6: opened too soon with good rubber gloves", Safe with { bypassAtSwitch = true }, FieldEnding.OpenedTooSoon,
            "Opened bucket too soon (Close Call #6)", "orange", true),
        new Case("close call 11: leather gloves, locked out", Safe with { gloves = 0 }, FieldEnding.CloseCall, "Close call #11\nWrong gloves\n", "orange", true),
        new Case("close call 12: damaged rubber gloves accepted", Safe with { glovesDamaged = true, discardDamage = false }, FieldEnding.CloseCall,
            "Close call #12\nDamaged Gloves\n", "orange", true),
        new Case("close call 13: no lockout", Safe with { lockOut = false }, FieldEnding.CloseCall, "Close call #13\nNo lock out / tag out.\n", "orange", true),
        new Case("close call 14: wrong source, locked out", Safe with { source = 3 }, FieldEnding.CloseCall, "Close call #14\nWrong bucket.\n", "orange", true),
        new Case("close calls 13 and 14, bucket opened from the lockout step", Safe with { source = 1, lockOut = false, bypassAtLockout = true }, FieldEnding.CloseCall,
            "Close call #13\nNo lock out / tag out.\nClose call #14\nWrong bucket.\n", "orange", true),
    }.Select(c => new object[] { c });

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_trainees_choices_end_the_job_as_the_card_says(Case c)
    {
        StartField();
        Play(c.trainee);
        WaitCard();

        Assert.Equal(c.ending, Logic.ending);
        Assert.Equal(c.issue, CardIssue);
        Assert.Equal(c.background == "red", Shown(Logic.redBknd));
        Assert.Equal(c.background == "orange", Shown(Logic.orangeBknd));
        Assert.Equal(c.background == "green", Shown(Logic.greenBknd));
        Assert.Equal(c.warning, Shown(Logic.bigWarningSign));
        // Every ending carries real injury and repeat texts, never the unfinished placeholder.
        Assert.DoesNotContain("Placeholder", Logic.InjuryText!.text);
        Assert.False(string.IsNullOrWhiteSpace(Logic.RepeatText!.text));
        Assert.True(Logic.gameTimer!.Paused, "the clock runs on behind the card");

        // The decision record holds the choices and exactly one ending, last.
        var d = Logic.Decisions;
        Assert.Contains(d, x => x.action == "source" && x.right == (c.trainee.source == 2));
        Assert.Contains(d, x => x.action == "ppe body" && x.detail.StartsWith("level " + c.trainee.suit));
        Assert.Single(d, x => x.action == RunJournal.EndAction);
        Assert.Equal(RunJournal.EndAction, d[^1].action);
        Assert.Equal(d.Count, LogCount("Decision: "));

        // A stray swipe or tap after the end changes nothing.
        int stepAfter = Logic.step;
        Logic.advanceStep();
        Assert.Equal(stepAfter, Logic.step);
    }

    [Fact]
    public void Time_out_ends_once_with_OUT_OF_TIME_and_a_retry_rearms_it()
    {
        StartField();
        host.StepSeconds(180.2f);
        Assert.Equal(99, Logic.step);
        Assert.Equal("OUT OF TIME!", Logic.text1!.text);
        Assert.Equal("TRY AGAIN", Logic.text2!.text);
        WaitCard();
        Assert.Equal(FieldEnding.TimeOut, Logic.ending);
        Assert.Contains("Plan the job", Logic.RepeatText!.text);
        host.StepSeconds(5f);
        Assert.Single(Logic.Decisions, x => x.action == RunJournal.EndAction);

        TapPath("ScoreCanvas/FinalScore/Card/TryAgain");
        Assert.Equal(1, Logic.step);
        Assert.False(Logic.FinalScore!.activeSelf);
        host.StepSeconds(180.2f);
        Assert.Equal(FieldEnding.TimeOut, Logic.ending);
        Assert.Equal(99, Logic.step);
    }

    [Fact]
    public void The_cards_leave_button_returns_to_the_menu()
    {
        StartField();
        host.StepSeconds(180.2f);
        WaitCard();
        TapPath("ScoreCanvas/FinalScore/Card/Leave");
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.Intro) && !IsLoaded(SceneNames.FieldJob), 120));
    }
}
