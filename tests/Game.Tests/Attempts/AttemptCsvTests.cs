/*
 * Checks that attempts recorded through the fixture's Run come back unchanged from the attempts
 * file and from the CSV made out of it. Export reads the file through a trainee filter and writes
 * the text, and ParseCsv turns that text back into rows, so most checks compare cell values and
 * not raw quoting. A trainee has to be picked before a run, since a run is recorded under the
 * trainee picked at that time.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.VisualBasic.FileIO;
using Xunit;

namespace Voltwarden.Tests.Attempts;

[Collection("engine statics")]
public sealed class AttemptCsvTests : AttemptsFixture
{
    public static readonly string[] AwkwardTexts =
    {
        "O'Brien \"Bud\"",
        "Smith, Jane",
        "Line one\nline two",
        "Carriage\r\nreturn",
        "Łukasz Żółć",
        "山田 太郎",
        "Ωμέγα",
        "  leading and trailing  ",
        "<b>not bold</b>",
        "=1+1",
    };

    /// <summary>The CSV as a standard RFC 4180 reader sees it: quoted fields may hold commas, quotes and line breaks.</summary>
    internal static List<string[]> ParseCsv(string csv)
    {
        // TrimWhiteSpace is true by default and would strip outer spaces from fields, hiding a
        // change made by the writer.
        using var parser = new TextFieldParser(new StringReader(csv))
        {
            TextFieldType = FieldType.Delimited,
            HasFieldsEnclosedInQuotes = true,
            TrimWhiteSpace = false,
        };
        parser.SetDelimiters(",");
        var rows = new List<string[]>();
        while (!parser.EndOfData) rows.Add(parser.ReadFields()!);
        return rows;
    }

    private string Export(string? trainee = null)
    {
        var w = new StringWriter();
        AttemptCsv.Write(w, Read(AttemptCsv.TraineeFilter(trainee)).Attempts);
        return w.ToString();
    }

    [Fact]
    public void Awkward_names_and_details_round_trip_through_the_file_and_the_csv()
    {
        // A name holds no line break (the picker refuses it); a detail may.
        var names = AwkwardTexts.Where(TraineeProfiles.Usable).ToArray();
        for (int i = 0; i < AwkwardTexts.Length; i++)
        {
            // There are fewer names than texts, so the index wraps: if the two texts with line
            // breaks drop out of ten, eight names remain and i = 8 takes names[0] again.
            PickTrainee(names[i % names.Length]);
            Run(Voltwarden.Attempts.StepJob, 2, "AF02", "injury",
                ("PPE, body", "option", AwkwardTexts[i], true), ("Gloves \"class\"", "option", "Class 00\nwithout protectors", false));
        }
        // A stored name loses its outer spaces while a detail keeps them, hence the Trim here and
        // none in the detail check.
        var expectedNames = AwkwardTexts.Select((_, i) => names[i % names.Length].Trim()).ToArray();

        // The file: every name and detail reads back exactly.
        var attempts = Read().Attempts;
        Assert.Equal(expectedNames, attempts.Select(a => a.Trainee));
        Assert.Equal(AwkwardTexts, attempts.Select(a => Read().Decisions(a)[0].Detail));

        string csv = Export();
        Assert.EndsWith("\r\n", csv);
        var rows = ParseCsv(csv);
        Assert.Equal(AttemptCsv.Header, rows[0]);
        Assert.Equal(expectedNames.Length + 1, rows.Count);
        Assert.All(rows, r => Assert.Equal(AttemptCsv.Header.Count, r.Length));
        // A spreadsheet would run "=1+1" as a formula: the cell says it with a leading apostrophe.
        Assert.Equal(expectedNames.Select(n => n == "=1+1" ? "'=1+1" : n), rows.Skip(1).Select(r => r[0]));
        var ana = rows[1];
        Assert.Equal(new[] { "Game", "2", "42" }, ana[1..4]);
        // Column 4, the start time, depends on the clock and is skipped. Decisions at 1 s and 2 s
        // and an end half a second later give 2.5.
        Assert.Equal(new[] { "AF02", "injury", "Feedback for AF02", "2.5", "no", "2", "1", "Gloves \"class\"", "option", "Class 00\nwithout protectors", "assessment", "0", "" }, ana[5..]);
        // Fields needing no quotes are written bare.
        Assert.Contains("\r\n\"O'Brien \"\"Bud\"\"\",Game,2,42,", csv);
    }

    [Fact]
    public void The_trainee_filter_keeps_one_trainees_rows_and_unfinished_runs_have_no_ending_or_time()
    {
        PickTrainee("Ana");
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right", ("PPEBody", "option", "Coverall", true));
        Run(Voltwarden.Attempts.FieldJob, 3, null, "", ("Source", "source", "Panel A", false));
        PickTrainee("Smith, Jane");
        Run(Voltwarden.Attempts.StepJob, 2, "CC03", "close call");

        var ana = ParseCsv(Export("Ana"));
        Assert.Equal(3, ana.Count);
        Assert.Equal(new[] { "Ana", "FieldJob", "3", "42" }, ana[2][..4]);
        // With a null ending Run does not call End, so ending, feedback and time stay empty, yet
        // the wrong decision already written is counted.
        Assert.Equal(new[] { "", "unfinished", "", "", "no", "1", "1", "Source", "source", "Panel A", "assessment", "0", "" }, ana[2][5..]);
        Assert.Equal("Smith, Jane", Assert.Single(ParseCsv(Export("Smith, Jane")).Skip(1))[0]);
        Assert.Single(ParseCsv(Export("Nobody")));
        Assert.Equal(4, ParseCsv(Export()).Count);
    }
}
