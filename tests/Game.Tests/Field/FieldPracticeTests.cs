/*
 * Walks one practice run from the menu to a win, making a wrong choice before the right one at
 * each decision. TakeAgain handles every mistake: it waits for the practice panel, checks its
 * explanation, and taps the button that gives the choice back. The order of taps follows the step
 * counter, with waits wherever a wipe or animation would block input. At the end the attempt log
 * is read back from disk and its retries are compared with the mistakes made.
 */
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Field;

/// <summary>Practice in the field job: each wrong choice and isolation step is explained and taken again.</summary>
[Collection("engine statics")]
public sealed class FieldPracticeTests : FieldFixture
{
    private const string Again = PracticePanel.CanvasName + "/Panel/Card/AgainButton";

    /// <summary>
    /// Expects the mistake just made to bring up the panel within 300 steps, with the run still
    /// open: the ending must be None. Pass pointing as true where the panel should also point out
    /// the answer.
    /// </summary>
    private void TakeAgain(string title, bool pointing = false)
    {
        Assert.True(host.StepUntil(() => PracticePanel.Current is { Showing: true }, 300), $"no practice panel at step {Logic.step}");
        var p = PracticePanel.Current!;
        Assert.Equal(title, p.title!.text);
        Assert.Equal(pointing, p.Pointing);
        Assert.Equal(FieldEnding.None, Logic.ending);
        host.Tap(Again);
        Assert.False(p.Showing);
    }

    [Fact]
    public void One_wrong_try_at_every_choice_and_isolation_step_then_the_right_one_wins_with_every_retry_recorded()
    {
        StartApp();
        host.Tap("MenuCanvas/MainPanel/ModeSwitch/Buttons/PracticeButton");
        host.Tap(Find("MenuCanvas/MainPanel/FieldJobButton"));
        Assert.True(host.StepUntil(() => IsLoaded(SceneNames.FieldJob) && GameLogic.myInstance != null, 600));
        WaitIdle();
        var t = Logic.texts;

        StepUntilStep(1);
        TapPath("motorButton/MotorTap");
        MainButton();
        WaitIdle();
        TapPath("identifySourcePanel/Panel/Source1");
        Assert.False(Shown(Find("MainCanvas/MainButton")), "a wrong unit does not open the way on");
        TakeAgain(t.issueWrongBucket);
        TapPath("identifySourcePanel/Panel/Source3");
        // This is the second mistake at the same choice, so the panel now points, and the log
        // below counts it as try 2.
        TakeAgain(t.issueWrongBucket, pointing: true);
        TapPath("identifySourcePanel/Panel/Source2");
        MainButton();
        WaitIdle();
        ReadTheLabelOnToClothing();

        TapPath("PPEfrPanel/Panel/Option0");
        Assert.False(Shown(Logic.FRNextButton));
        TakeAgain(t.issueWrongClothing);
        Assert.Equal(t.labelReminder, PracticePanel.Current!.told!.text);
        TapPath("PPEfrPanel/Panel/Option1");
        // Sets up a damaged garment, so that accepting it next is a mistake. It has to come before
        // the tap that leads to the inspection.
        NextDraw(true);
        TapPath("PPEfrPanel/Panel/FRNextButton");
        WaitIdle();
        TapPath("InspectCanvas/SuitInspectPanel/SuitIsOk");
        TakeAgain(t.issueDamagedClothing);
        // After the retry the same inspection is done properly, which lets the run go on to the
        // headwear.
        InspectClothing(new Trainee());
        StepUntilStep(10, 600);
        WaitIdle(1.1f);
        TapPath("PPEhatPanel/Panel/Option0");
        TakeAgain(t.issueWrongHeadwear);
        TapPath("PPEhatPanel/Panel/Option1");
        TapPath("PPEhatPanel/Panel/HatNextButton");
        StepUntilStep(12, 600);
        WaitIdle(1.1f);
        TapPath("PPEglovePanel/Panel/Option0");
        TakeAgain(t.issueWrongGloves);
        TapPath("PPEglovePanel/Panel/Option1");
        NextDraw(true);
        TapPath("PPEglovePanel/Panel/GloveNextButton");
        WaitIdle();
        TapPath("InspectCanvas/gloveInspectPanel/GloveIsOk");
        TakeAgain(t.issueDamagedGloves);
        InspectGloves(new Trainee());
        WaitIdle();

        // Opening the bucket before the switch has been thrown is the mistake here.
        Tap(Logic.openTheBucketBypass, "the bypass");
        TakeAgain(t.issueTooSoon);
        Tap(Logic.motorControlLever, "the switch");
        host.StepSeconds(3.2f);
        Swipe();
        StepUntilStep(17, 10);
        host.StepSeconds(4.5f);
        // Swiping on without a lock brings up the panel and leaves the counter at 17. The same
        // swipe after Lock2 and the tag are applied moves it to 18.
        Swipe();
        TakeAgain(t.issueNoLockout);
        Assert.Equal(17, Logic.step);
        TapPath("InspectCanvas/LOTOPanel/Lock2");
        TapPath("InspectCanvas/LOTOPanel/ApplyLockTag");
        host.StepSeconds(1f);
        Swipe();
        StepUntilStep(18, 10);
        MainButton();
        StepUntilStep(19, 10);
        host.StepSeconds(4.2f);
        Swipe();
        StepUntilStep(21, 10);
        // The button has to be visible and advancing unblocked before the tap can count.
        Assert.True(host.StepUntil(() => !Logic.AdvanceBlocked && Logic.buttonText!.transform.parent!.gameObject.activeInHierarchy, 300));
        MainButton();
        StepUntilStep(22, 10);
        WaitIdle(0.5f);
        Swipe();
        WaitCard();
        Assert.Equal(FieldEnding.Win, Logic.ending);

        var log = AttemptLog.Read(AttemptLog.PathIn(dataDir), host.Log);
        var attempt = log.NewestFirst()[0];
        Assert.Equal(("practice", "Win"), (attempt.Mode, attempt.Ending));
        // Each entry reads detail, wrong code, try number: "source source.wrong 2" is the second
        // wrong try at the source. The nine entries match the nine TakeAgain calls above, in the
        // same order.
        Assert.Equal(new[]
        {
            "source source.wrong 1", "source source.wrong 2", "ppe body suit.wrong 1", "accept clothing suit.damaged 1", "ppe head head.wrong 1",
            "ppe hands gloves.leather 1", "accept gloves gloves.damaged 1", "open bucket bucket.too-soon 1", "leave lockout lock.none 1",
        }, log.Decisions(attempt).Where(d => d.Action == RunJournal.RetryAction).Select(d => $"{d.Detail} {d.Wrong} {d.Try}"));
    }
}
