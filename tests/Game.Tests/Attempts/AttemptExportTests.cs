using System.IO;
using System.Linq;
using System.Runtime.CompilerServices;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Attempts;

/// <summary>The export command as the executable runs it, over a stored history and over files larger than its buffers.</summary>
[Collection("engine statics")]
public sealed class AttemptExportTests : AttemptsFixture
{
    // The fixture's files sit beside this source file; the CSVs are what the reader that held the whole file in memory wrote.
    private static string Fixture(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Export", name);

    [Theory]
    [InlineData(null, "all.csv")]
    [InlineData("Ana", "ana.csv")]
    [InlineData("trainee:Ana", "ana.csv")]
    public void A_stored_history_exports_byte_for_byte_as_before_to_a_file_and_to_standard_output(string? trainee, string golden)
    {
        // Interleaved runs, a cut-off run, retries, a decision after its end, a byte-order mark and CRLF line ends,
        // a line whose start was lost, broken and duplicate lines mid-file, and a last line still being written.
        File.Copy(Fixture("attempts.jsonl"), AttemptsPath);
        byte[] expected = File.ReadAllBytes(Fixture(golden));
        string file = Path.Combine(dataDir, "out.csv");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, AttemptExport.Run(dataDir, file, trainee, stdout, stderr, host.Log));
        Assert.Equal(expected, File.ReadAllBytes(file));
        Assert.Equal(0, AttemptExport.Run(dataDir, "-", trainee, stdout, stderr, host.Log));
        Assert.Equal(expected, new System.Text.UTF8Encoding(false).GetBytes(stdout.ToString()));
        Assert.Equal("", stderr.ToString());

        // The broken lines are set aside once, by the first export, named by number only; the rest of the file is untouched.
        Assert.Equal(new[] { 9, 17, 20, 28 }.Select(n => $"attempts.jsonl: line {n} could not be read; set aside in attempts.jsonl.bad"),
            host.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        Assert.Equal(File.ReadAllBytes(Fixture("set-aside.jsonl")), File.ReadAllBytes(AttemptsPath + AttemptLog.BadSuffix));
        Assert.Equal(File.ReadAllBytes(Fixture("after.jsonl")), File.ReadAllBytes(AttemptsPath));
    }

    [Fact]
    public void A_start_line_repeated_right_after_its_own_attempts_lines_is_set_aside_and_the_export_goes_on()
    {
        const string id = "0123456789abcdef";
        File.WriteAllText(AttemptsPath,
            $"{{\"type\":\"start\",\"id\":\"{id}\",\"trainee\":\"Ana\",\"job\":\"Game\",\"started\":\"2026-01-02T03:04:05Z\"}}\n" +
            $"{{\"type\":\"decision\",\"id\":\"{id}\",\"n\":1,\"step\":\"Bucket\",\"action\":\"bucket\",\"detail\":\"3C\",\"right\":false,\"time\":1}}\n" +
            $"{{\"type\":\"start\",\"id\":\"{id}\",\"trainee\":\"Ana\",\"job\":\"Game\",\"started\":\"2026-01-02T03:04:06Z\"}}\n" +
            $"{{\"type\":\"end\",\"id\":\"{id}\",\"ending\":\"success\",\"kind\":\"right\",\"feedback\":\"\",\"runSeconds\":2,\"devKey\":false}}\n");
        var stdout = new StringWriter();

        Assert.Equal(0, AttemptExport.Run(dataDir, "-", null, stdout, TextWriter.Null, host.Log));
        var row = Assert.Single(AttemptCsvTests.ParseCsv(stdout.ToString()).Skip(1));
        Assert.Equal(new[] { "Ana", "Game", "0", "0", "2026-01-02T03:04:05Z", "success", "right", "", "2.0", "no", "1", "1", "Bucket" }, row[..13]);
        Assert.Equal("attempts.jsonl: line 3 could not be read; set aside in attempts.jsonl.bad", Assert.Single(host.Log.Lines, l => l.Level >= LogLevel.Warning).Message);
    }

    [Fact]
    public void Lines_across_read_buffers_and_one_longer_than_a_buffer_export_whole()
    {
        string longDetail = string.Concat(Enumerable.Range(0, 20_000).Select(i => "é,\"" + (char)('a' + i % 26)));
        const int runs = 400;
        for (int i = 0; i < runs; i++)
        {
            var a = Run(i % 2 == 0 ? Voltwarden.Attempts.StepJob : Voltwarden.Attempts.FieldJob, i % 3, i % 5 == 0 ? null : "success", "right",
                ("PPEBody", "option", "Coverall " + i, true), ("Gloves", "option", i == 217 ? longDetail : "Class 00 #" + i, false), ("Bucket", "bucket", "3B", i % 7 == 0 ? false : true));
        }
        Assert.True(new FileInfo(AttemptsPath).Length > 4 * 64 * 1024);

        Assert.Equal(0, AttemptExport.Run(dataDir, "-", null, TextWriter.Null, TextWriter.Null, host.Log));
        var stdout = new StringWriter();
        Assert.Equal(0, AttemptExport.Run(dataDir, "-", null, stdout, TextWriter.Null, host.Log));
        var rows = AttemptCsvTests.ParseCsv(stdout.ToString());
        Assert.Equal(runs + 1, rows.Count);
        var body = rows.Skip(1).ToList();
        Assert.Equal(Enumerable.Range(0, runs).Select(i => i == 217 ? longDetail : "Class 00 #" + i), body.Select(r => r[14]));
        Assert.Equal(Enumerable.Range(0, runs).Select(i => i % 7 == 0 ? "2" : "1"), body.Select(r => r[11]));
        Assert.Equal(Enumerable.Range(0, runs).Select(i => i % 5 == 0 ? "unfinished" : "right"), body.Select(r => r[6]));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_file_replaced_after_it_was_indexed_is_never_read_as_the_attempts_it_held()
    {
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right", ("PPEBody", "option", "Coverall", true));
        Run(Voltwarden.Attempts.StepJob, 2, "AF02", "injury", ("Bucket", "bucket", "3C", false));
        var records = Read();
        // Another program writes a file of the same length with other ids: every offset still lands on a line of its own.
        string text = File.ReadAllText(AttemptsPath);
        foreach (var id in records.Attempts.Select(a => a.Id))
            text = text.Replace(id, string.Concat(id.Select(c => "0123456789abcdef"[("0123456789abcdef".IndexOf(c) + 1) % 16])));
        File.WriteAllText(AttemptsPath, text);

        var e = Assert.Throws<AttemptLog.ReadBackException>(() => AttemptCsv.Write(TextWriter.Null, records.Records()));
        Assert.Contains("changed since it was read", e.Message);
        Assert.Null(records.Record(1));
        Assert.Contains(host.Log.Lines, l => l.Message.StartsWith("An attempt is no longer where it was", System.StringComparison.Ordinal));
        File.Delete(AttemptsPath);
        Assert.Throws<AttemptLog.ReadBackException>(() => records.Records().ToList());
    }
}
