/*
 * Drives the results screen without a window and checks its texts, visible rows and exported file.
 * Each test records runs first, then OpenResults starts the scene and waits until the records are
 * loaded, and after that the test taps objects by path and reads what they show. Picking a trainee
 * or setting the language has to come before OpenResults, as the tests do it. Rows count from 1
 * with the newest attempt on top, so the expected arrays run opposite to the order of the Run
 * calls. The list shows what was read on opening, while tapping a row goes back to the file for
 * its decisions.
 */
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Attempts;

/// <summary>The results screen, headless: what the trainee sees of their attempts and what the export leaves.</summary>
[Collection("engine statics")]
public sealed class AttemptsScreenTests : AttemptsFixture
{
    private const string List = "ResultsCanvas/ListPanel";
    private const string Detail = "ResultsCanvas/DetailPanel/Detail";

    /// <summary>
    /// Row numbers are positions on the visible page, not attempt numbers, so Row1 is another
    /// attempt after paging.
    /// </summary>
    private string Cell(int row, string column) => Get<Text>($"{List}/Row{row}/{column}").text;
    private string RowMark(int row) => Get<Text>($"{List}/Row{row}/Pill/Mark").text;

    private void OpenResults()
    {
        host.RunScene(AttemptsScreen.Name);
        // The records are read by a worker, so the rows cannot be checked right after the scene
        // starts. Loaded turning true is the signal, and the step count alone would not be.
        Assert.True(host.StepUntilWorkerDone(() => Get<AttemptsScreenController>("ResultsCanvas").Loaded), "the records were never read");
    }

    [Fact]
    public void The_trainees_attempts_show_newest_first_with_marks_and_the_picked_one_in_detail()
    {
        PickTrainee("Ana");
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right", ("PPEBody", "option", "Coverall", true), ("Bucket", "bucket", "3B", true));
        Run(Voltwarden.Attempts.FieldJob, 2, "CC03", "close call", ("Source", "source", "Panel A", false));
        Run(Voltwarden.Attempts.StepJob, 3, "AF02", "injury", ("PPEBody", "option", "Cotton shirt", false), ("Disconnect", "switch", "Opened in front", false));
        Run(Voltwarden.Attempts.StepJob, 2, null, "", ("PPEBody", "option", "Coverall", true));
        PickTrainee("Bob");
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right");
        // Ana has to be picked again, because the screen lists the runs of the current trainee;
        // with Bob still picked it would show his single run.
        PickTrainee("Ana");
        OpenResults();

        Assert.Equal("Ana", Get<Text>(List + "/Trainee").text);
        Assert.Equal("4 attempts", Get<Text>(List + "/Count").text);
        Assert.Equal(new[] { "UNFINISHED", "INJURY", "CLOSE CALL", "RIGHT" }, Enumerable.Range(1, 4).Select(RowMark));
        Assert.Equal(new[] { "Step-driven job", "Step-driven job", "Field job", "Step-driven job" }, Enumerable.Range(1, 4).Select(r => Cell(r, "Job")));
        // An unfinished run has no ending to show, "success" is put into words, and a code such as
        // AF02 is shown as recorded.
        Assert.Equal(new[] { "", "AF02", "CC03", "Safe job" }, Enumerable.Range(1, 4).Select(r => Cell(r, "Ending")));
        // Times are cut to whole seconds, not rounded: one decision ends at 1.5 s and shows 00:01,
        // two end at 2.5 s and show 00:02. A run without an end has dashes.
        Assert.Equal(new[] { "--:--", "00:02", "00:01", "00:02" }, Enumerable.Range(1, 4).Select(r => Cell(r, "Time")));
        Assert.Equal(new[] { "2", "3", "2", "1" }, Enumerable.Range(1, 4).Select(r => Cell(r, "Variant")));
        // Row5 exists but is switched off, since four attempts need four rows.
        Assert.False(Find(List + "/Row5").activeSelf);
        Assert.False(Find(List + "/NoAttempts").activeSelf);
        Assert.Equal(AttemptsScreenController.InjuryRed, Get<Image>(List + "/Row2/Pill").color);
        Assert.Equal(AttemptsScreenController.RightGreen, Get<Image>(List + "/Row4/Pill").color);

        // The newest is shown in detail first: cut off, so it says so.
        Assert.Equal("The run was cut off before it ended.", Get<Text>(Detail + "/Note").text);
        // Row2 is the injury run with variant 3. It did end, so the note about a cut-off run must
        // be cleared.
        host.Tap(List + "/Row2");
        Assert.Equal("Variant 3 · seed 42 · run time 00:02", Get<Text>(Detail + "/Line").text);
        Assert.Equal(("INJURY", "AF02", "Feedback for AF02", ""),
            (Get<Text>(Detail + "/Pill/Mark").text, Get<Text>(Detail + "/Ending").text, Get<Text>(Detail + "/Feedback").text, Get<Text>(Detail + "/Note").text));
        const string timeline = Detail + "/Timeline/Content";
        Assert.Equal(("1.0 s", "PPEBody  ·  option: Cotton shirt", "WRONG"),
            (Get<Text>(timeline + "/Decision1/Time").text, Get<Text>(timeline + "/Decision1/What").text, Get<Text>(timeline + "/Decision1/Mark").text));
        // A line from before records held ids shows its words as written; a known action id is said in words.
        Assert.Equal("Disconnect  ·  switched off: Opened in front", Get<Text>(timeline + "/Decision2/What").text);
        Assert.False(Find(Detail + "/Timeline/NoDecisions").activeSelf);

        // A shorter timeline next hides the rows it does not need.
        host.Tap(List + "/Row3");
        // Row3 has one decision where the run before had two. Without hiding Decision2, the wrong
        // switching of the other attempt would seem to belong to this one.
        Assert.True(Find(timeline + "/Decision1").activeSelf);
        Assert.False(Find(timeline + "/Decision2").activeSelf);
        Assert.Equal("RIGHT", Get<Text>(List + "/Row4/Pill/Mark").text);
    }

    [Fact]
    public void A_spanish_reader_sees_the_endings_and_the_field_jobs_decisions_in_spanish_and_a_tag_as_recorded()
    {
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right");
        // The field job records ids instead of sentences, and the screen looks up the words for
        // them. That is why a record made in any language can be read in Spanish.
        Run(Voltwarden.Attempts.FieldJob, 0, "ShockAtMotor", "injury",
            ("step 9", "ppe hands", "gloves.leather", false), ("step 16", "interrupt", "point2.open", null), ("end", "fault", "lock.none", false));
        Run(Voltwarden.Attempts.StepJob, 2, "CC01", "close call");
        Run(Voltwarden.Attempts.FieldJob, 0, "Win", "right");
        // The language is set after the runs are recorded and before the screen opens, which shows
        // that the wording is chosen on display and not when recording.
        Engine.Prefs.SetInt(TraineeLanguage.Key, TraineeLanguage.Spanish);
        OpenResults();

        // "Win" from the field job and "success" from the step job get the same words, while CC01
        // has none and stays a code.
        Assert.Equal(new[] { "Trabajo seguro", "CC01", "Descarga en el motor", "Trabajo seguro" }, Enumerable.Range(1, 4).Select(r => Cell(r, "Ending")));
        host.Tap(List + "/Row3");
        Assert.Equal("Descarga en el motor", Get<Text>(Detail + "/Ending").text);
        const string timeline = Detail + "/Timeline/Content";
        Assert.Equal(new[]
            {
                "Paso 9  ·  eligió la protección de las manos: Guantes de cuero de trabajo",
                "Paso 16  ·  punto de interrupción: interruptor del alimentador B, abierto",
                "Final  ·  falta: sin candado ni etiqueta de peligro",
            },
            Enumerable.Range(1, 3).Select(i => Get<Text>($"{timeline}/Decision{i}/What").text));
    }

    [Fact]
    public void A_long_history_is_paged_and_each_page_reuses_the_same_rows()
    {
        // The kind is empty, so the marks come from the endings. Run 0 has variant 1 and
        // "success", which the check of the last row relies on.
        for (int i = 0; i < 20; i++) Run(Voltwarden.Attempts.StepJob, i % 3 + 1, i % 2 == 0 ? "success" : "S01", "");
        OpenResults();
        const string pager = List + "/Pager";
        Assert.Equal("1 / 3", Get<Text>(pager + "/Page").text);
        Assert.False(Get<Button>(pager + "/PreviousButton").IsInteractable());
        Assert.Equal("Anonymous play", Get<Text>(List + "/Trainee").text);
        // The count of children is taken before paging and compared afterwards, so a page that
        // built new rows instead of refilling the old ones would fail.
        int rowsBefore = Find(List).transform.childCount;

        host.Tap(pager + "/NextButton");
        host.Tap(pager + "/NextButton");
        Assert.Equal("3 / 3", Get<Text>(pager + "/Page").text);
        Assert.False(Get<Button>(pager + "/NextButton").IsInteractable());
        // Four rows on the third page of 20 runs mean that a full page holds eight: 8 + 8 + 4.
        Assert.True(Find(List + "/Row4").activeSelf);
        Assert.False(Find(List + "/Row5").activeSelf);
        // The oldest run, variant 1, a success, is the last row of the last page.
        Assert.Equal(("1", "RIGHT"), (Cell(4, "Variant"), RowMark(4)));
        Assert.Equal(rowsBefore, Find(List).transform.childCount);
        host.Tap(pager + "/PreviousButton");
        Assert.Equal("2 / 3", Get<Text>(pager + "/Page").text);
    }

    [Fact]
    public void A_file_appended_to_under_the_screen_keeps_every_row_right_and_one_rewritten_is_read_again()
    {
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right", ("PPEBody", "option", "Coverall", true));
        Run(Voltwarden.Attempts.FieldJob, 2, "CC03", "close call", ("Source", "source", "Panel A", false));
        Run(Voltwarden.Attempts.StepJob, 3, "AF02", "injury", ("PPEBody", "option", "Cotton shirt", false), ("Bucket", "bucket", "3C", false));
        OpenResults();
        // A hidden row may still hold text from earlier use, so it is reported as "-" and its cell
        // is not read.
        string[] Endings() => Enumerable.Range(1, 4).Select(r => Find($"{List}/Row{r}").activeSelf ? Cell(r, "Ending") : "-").ToArray();
        const string timeline = Detail + "/Timeline/Content";

        // Another game appends a run while the screen is open: the list is what was read, each row still its own attempt.
        Run(Voltwarden.Attempts.StepJob, 2, "S01", "", ("Gloves", "option", "Class 00", false));
        // Appending leaves the earlier lines where they stood, so the decisions are still found.
        // The new S01 run is not listed yet: Row2 remains CC03 and the count remains 3.
        host.Tap(List + "/Row2");
        Assert.Equal(("CC03", "Variant 2 · seed 42 · run time 00:01", "3 attempts"),
            (Get<Text>(Detail + "/Ending").text, Get<Text>(Detail + "/Line").text, Get<Text>(List + "/Count").text));
        Assert.True(Find(timeline + "/Decision1").activeSelf);
        Assert.False(Find(timeline + "/Decision2").activeSelf);
        host.Tap(List + "/Row1");
        Assert.Equal(("AF02", "1.0 s", "2.0 s"), (Get<Text>(Detail + "/Ending").text, Get<Text>(timeline + "/Decision1/Time").text, Get<Text>(timeline + "/Decision2/Time").text));

        // Another program drops the oldest run from the file: what the screen read no longer stands where it was.
        File.WriteAllText(AttemptsPath, string.Concat(FileLines().Skip(3).Select(l => l + "\n")));
        // The tap is what uncovers the change, because showing the detail reads the file. The
        // screen then loads again, so the test must wait for Loaded a second time.
        host.Tap(List + "/Row2");
        Assert.Contains(host.Log.Lines, l => l.Message == "The attempts file changed under the results screen; reading it again");
        Assert.True(host.StepUntilWorkerDone(() => Get<AttemptsScreenController>("ResultsCanvas").Loaded), "the records were never read again");
        Assert.Equal(new[] { "S01", "AF02", "CC03", "-" }, Endings());
        // After the new read the newest attempt is in the detail, not the row that was tapped. The
        // count is again 3, as one run left and the appended one came in.
        Assert.Equal(("S01", "3 attempts"), (Get<Text>(Detail + "/Ending").text, Get<Text>(List + "/Count").text));
        host.Tap(List + "/Row3");
        Assert.Equal(("CC03", "1.0 s"), (Get<Text>(Detail + "/Ending").text, Get<Text>(timeline + "/Decision1/Time").text));
    }

    [Fact]
    public void Export_writes_the_trainees_attempts_to_a_private_file_and_says_where()
    {
        PickTrainee("Ana");
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right");
        Run(Voltwarden.Attempts.StepJob, 2, "AF01", "injury", ("Bucket", "bucket", "3C", false));
        PickTrainee("Bob");
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right");
        PickTrainee("Ana");
        OpenResults();

        host.Tap("ResultsCanvas/DetailPanel/ExportButton");
        // Single also proves that one tap leaves exactly one file in the folder.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "exports")));
        Assert.Equal($"Exported 2 attempts to {file}", Get<Text>("ResultsCanvas/DetailPanel/ExportMessage").text);
        Assert.Equal(OwnerOnly, ModeOf(file));
        var lines = File.ReadAllText(file).Split("\r\n");
        // Splitting gives the header, two rows and an empty piece after the last line break, so
        // four parts stand for two attempts. Bob's run would make it five.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("Ana,Game,2,42,", lines[2]);
        // The row ends with one decision, one wrong, and then that wrong decision itself; the last
        // column is empty, hence the closing comma.
        Assert.EndsWith(",1,1,Bucket,bucket,3C,assessment,0,", lines[2]);
    }

    [Fact]
    public void A_single_attempt_is_counted_and_exported_in_the_singular()
    {
        PickTrainee("Bob");
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right");
        OpenResults();
        Assert.Equal("1 attempt", Get<Text>(List + "/Count").text);
        host.Tap("ResultsCanvas/DetailPanel/ExportButton");
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "exports")));
        Assert.Equal($"Exported 1 attempt to {file}", Get<Text>("ResultsCanvas/DetailPanel/ExportMessage").text);
    }

    [Fact]
    public void No_attempts_says_so_and_offers_nothing_to_export_and_back_leads_to_the_menu()
    {
        // No run was recorded, and loading must still finish with an empty list; otherwise
        // OpenResults would fail here.
        OpenResults();
        Assert.True(Find(List + "/NoAttempts").activeSelf);
        Assert.Equal("No attempts yet. Play a job and it shows here.", Get<Text>(List + "/NoAttempts").text);
        Assert.False(Find(Detail).activeSelf);
        Assert.False(Get<Button>("ResultsCanvas/DetailPanel/ExportButton").IsInteractable());
        // Zero takes the plural, so the singular belongs to a count of exactly one.
        Assert.Equal("0 attempts", Get<Text>(List + "/Count").text);

        host.Tap("ResultsCanvas/DetailPanel/BackButton");
        Assert.True(host.StepUntil(() => IsLoaded(IntroScene.Name), 300));
        host.StepSeconds(2f);
        host.Tap("MenuCanvas/TraineeCard/ResultsButton");
        Assert.True(host.StepUntil(() => IsLoaded(AttemptsScreen.Name), 300));
    }
}
