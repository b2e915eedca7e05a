/*
 * Checks how text is wrapped, cut and reported, from a single label up to a dump of the whole
 * screen. Layout tests set up a Text, step the host, call UiDrawList.Build and then read the
 * label's fit or the lines of the draw command. Screen tests pass the same kind of scene to
 * ScreenTexts.Collect or let ScreenTextDump write it to a file. FontMetricsTests needs no host and
 * measures real font files, while the layout tests count on the fixed pitch of
 * TextMeasure.Approximation.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.UI;

/// <summary>How a label sits in its box, what the screen reads back, and the dump of it.</summary>
[Collection("engine statics")]
public sealed class TextFitTests : IDisposable
{
    private readonly HeadlessHost host = new(width: 1280, height: 720);
    /// <summary>
    /// The random part gives each test its own folder, which the constructor creates and Dispose
    /// deletes with its contents, after the host has ended.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vw-textfit-" + Guid.NewGuid().ToString("N"));

    public TextFitTests() { Directory.CreateDirectory(dir); }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    private static Text Label(Component parent, string name, string text, float w, float h, int size = 20)
    {
        var t = Ui.Rect(name, parent, 10, 10, w, h).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        return t;
    }

    // Fixed pitch: 11 canvas units per character at size 20, 24 per line (glyphs 20 of it).
    [Theory]
    [InlineData("fits", "lock out", 200f, 30f, TextFit.Fits)]
    [InlineData("one line, no wrap", "lockout tagout", 100f, 30f, TextFit.TooWide)]
    [InlineData("second line dropped", "lock and tag", 90f, 30f, TextFit.LinesCut)]
    [InlineData("grows below", "lock and tag", 90f, 30f, TextFit.TooTall)]
    [InlineData("word cut between letters", "disconnecting", 100f, 60f, TextFit.WordSplit)]
    [InlineData("glyphs just fill the box", "lock", 100f, 20f, TextFit.Fits)]
    public void A_label_says_what_of_its_text_leaves_the_box(string why, string text, float w, float h, TextFit expected)
    {
        // At 11 units per character "lock out" takes 88 of 200, and "lockout tagout" 154 of 100.
        // "lock and tag" needs 132 of 90, so it wraps to two lines, 48 high in a box of 30.
        // "disconnecting" needs 143 of 100 and has no space to break at. "lock" fits a height of
        // 20 because the glyphs count, not the 24 of the full line.
        var label = Label(Ui.Canvas(), why, text, w, h);
        // The case name also selects the overflow mode, so renaming a case in the data means
        // changing it here too.
        if (why == "one line, no wrap") label.horizontalOverflow = HorizontalWrapMode.Overflow;
        if (why == "grows below") label.verticalOverflow = VerticalWrapMode.Overflow;
        host.Step();
        // The label's fit is read after the draw list is built from the stepped frame, so keep
        // this order.
        UiDrawList.Build(host.Engine);

        Assert.Equal(expected, label.fit);
    }

    [Fact]
    public void Best_fit_shrinks_a_word_rather_than_cut_it_and_numbers_keep_their_units()
    {
        // Ten letters at size 20 need 110 units of the 100 available, so the size must drop,
        // within the limits of 10 and 20, until the word fits on one line.
        var label = Label(Ui.Canvas(), "Button", "RESULTADOS", 100f, 60f, 20);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 10;
        label.resizeTextMaxSize = 20;
        host.Step();
        var t = (UiTextCommand)UiDrawList.Build(host.Engine).Single();

        // Two lines of 20 would fit the height, but only by "RESULTAD / OS".
        Assert.Equal(new[] { "RESULTADOS" }, t.Lines);
        Assert.True(t.PixelSize < 20f);
        Assert.Equal(TextFit.Fits, label.fit);

        // A width of 190 holds 17 characters of 11. "Usar conjunto FR" has 16 and fits, adding "
        // de" makes 19, so the break falls before "de" and the figure shares the second line with
        // its unit.
        Assert.Equal(new[] { "Usar conjunto FR", "de 8 cal/cm²" }, TextLayout.Wrap("Usar conjunto FR de 8 cal/cm²", 20f, 190f));
    }

    /// <summary>
    /// Widens bold text by a tenth and leaves its height alone, so that a layout which measured
    /// bold text as regular would give a different line count.
    /// </summary>
    private sealed class HeavyBold : ITextMeasurer
    {
        public Vector2 Measure(string text, float pixelSize, bool bold)
            => TextMeasure.Approximation.Measure(text, pixelSize, bold) * new Vector2(bold ? 1.1f : 1f, 1f);
    }

    [Fact]
    public void Bold_is_measured_bold()
    {
        // The box is two units wider than the 17 characters at regular weight, 189 against 187. In
        // bold they need about 205.7, so the last word wraps.
        var label = Label(Ui.Canvas(), "Title", "HOW THE JOB WORKS", 17 * 11 + 2, 60f);
        TextMeasure.Measurer = new HeavyBold();
        try
        {
            host.Step();
            Assert.Single(((UiTextCommand)UiDrawList.Build(host.Engine).Single()).Lines);
            label.fontStyle = FontStyle.Bold;
            host.Step();
            Assert.Equal(new[] { "HOW THE JOB", "WORKS" }, ((UiTextCommand)UiDrawList.Build(host.Engine).Single()).Lines);
        }
        finally { TextMeasure.Measurer = TextMeasure.Approximation; }
    }

    [Fact]
    public void The_screen_reads_clipped_and_covered_labels_but_not_a_box_sliding_out_of_its_mask()
    {
        var canvas = Ui.Canvas();
        var pill = Ui.Panel("Pill", canvas, 100, 100, 120, 40);
        pill.gameObject.AddComponent<RectMask2D>();
        // Fourteen characters need 154 units, and the pill's mask shows 120, so the centred text
        // loses some at both ends.
        var inPill = Label(pill, "Mark", "CASI ACCIDENTE", 120, 30);
        inPill.horizontalOverflow = HorizontalWrapMode.Overflow;
        inPill.alignment = TextAnchor.MiddleCenter;
        inPill.rectTransform!.anchoredPosition = Vector2.Zero;

        var drawer = Ui.Panel("Drawer", canvas, 400, 100, 200, 40);
        drawer.gameObject.AddComponent<RectMask2D>();
        var sliding = Label(drawer, "Line", "Safe", 100, 30);
        // The box runs from 150 to 250 in a drawer 200 wide, so the mask cuts the box. The word
        // itself needs 44 of the box's 100, which is why it isn't reported as overflowing.
        sliding.rectTransform!.anchoredPosition = new Vector2(150, 0);

        var button = Ui.Panel("Button", canvas, 100, 300, 300, 60);
        var label = Label(button, "Label", "THROW THE DISCONNECT", 280, 40);
        label.rectTransform!.anchoredPosition = new Vector2(10, 10);
        // Added after the label and so drawn over it, the icon spans 5 to 55 while the text starts
        // at 10, which hides the first letters.
        Ui.Panel("Icon", button, 5, 5, 50, 50).sprite = Sprite.FromTexture(Painted("ON"));

        host.Step();
        // Keyed by the last part of the path and the text. ToDictionary throws on a repeated key,
        // so these pairs must stay unique within the scene.
        var seen = ScreenTexts.Collect(host.Engine).ToDictionary(s => s.Path.Split('/')[^1] + ":" + s.Text);

        Assert.Equal(ScreenTextFault.Clipped, seen["Mark:CASI ACCIDENTE"].Fault);
        Assert.True(seen["Mark:CASI ACCIDENTE"].Overflows);
        Assert.False(seen["Line:Safe"].Overflows);
        Assert.Equal(ScreenTextFault.Covered, seen["Label:THROW THE DISCONNECT"].Fault);
        Assert.Equal(ScreenTextKind.Painted, seen["Icon:ON"].Kind);
        Assert.EndsWith("OVERFLOW covered", seen["Label:THROW THE DISCONNECT"].ToString());
    }

    /// <summary>
    /// The pixels are plain white. The words are attached to the texture as data, and that is what
    /// the screen reader reports.
    /// </summary>
    private static Texture2D Painted(string words)
    {
        var tex = new Texture2D(8, 8);
        tex.Fill(Color.white);
        tex.AddPaintedWords(words);
        return tex;
    }

    [Fact]
    public void Words_in_space_and_painted_on_objects_are_read_only_where_the_camera_looks()
    {
        // The camera stands at the origin facing positive z, so the label at z = 5 and the sign at
        // z = 6 are in view and the text at z = -5 is behind it.
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = Vector3.Zero;
        var ahead = new SceneObject("Label");
        ahead.transform.position = new Vector3(0, 0, 5);
        ahead.AddComponent<TextMesh>().text = "UNIT 3B";
        var behind = new SceneObject("Behind");
        behind.transform.position = new Vector3(0, 0, -5);
        behind.AddComponent<TextMesh>().text = "UNIT 4A";
        var sign = SceneObject.CreatePrimitive(PrimitiveType.Quad);
        sign.name = "Sign";
        sign.transform.position = new Vector3(1, 0, 6);
        sign.GetComponent<Renderer>()!.material.mainTexture = Painted("PELIGRO");
        var wide = new SceneObject("Floor");
        wide.transform.position = new Vector3(0, 0, 2);
        var floor = wide.AddComponent<TextMesh>();
        floor.text = "LÍMITE DE PROTECCIÓN CONTRA ARCO 1.5 m";
        floor.anchor = TextAnchor.MiddleCenter;
        host.Step();

        var seen = ScreenTexts.Collect(host.Engine).Where(s => s.Kind != ScreenTextKind.Ui).ToDictionary(s => s.Text);
        // Ordinal sorting keeps the order the same under any culture. "UNIT 4A" must be missing.
        Assert.Equal(new[] { "LÍMITE DE PROTECCIÓN CONTRA ARCO 1.5 m", "PELIGRO", "UNIT 3B" }, seen.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.False(seen["UNIT 3B"].Overflows);
        // Wider than the view at its distance: cut at both edges, unless it is set smaller to fit.
        Assert.Equal(ScreenTextFault.Clipped, seen["LÍMITE DE PROTECCIÓN CONTRA ARCO 1.5 m"].Fault);
        // Limiting the width to 1 makes the text smaller. The next Collect sees this without
        // another frame.
        floor.maxWidth = 1f;
        Assert.False(ScreenTexts.Collect(host.Engine).Single(s => s.Text.StartsWith("LÍMITE")).Overflows);
        Assert.Equal(1f, floor.LocalRect().size.X, 3);
    }

    [Fact]
    public void The_dump_writes_a_frame_only_when_its_words_change_and_a_bad_file_stops_it_without_stopping_the_game()
    {
        var label = Label(Ui.Canvas(), "Title", "LOCK OUT", 300, 30);
        string file = Path.Combine(dir, "dump.txt");
        host.Engine.AddSystem(new ScreenTextDump(file), FramePhase.Late);
        // Three frames with the same words must yield one line, and the two frames after the
        // change one more, with a higher frame number in front.
        host.StepFrames(3);
        label.text = "TAG OUT";
        host.StepFrames(2);

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d+ ui Canvas/Title ""LOCK OUT""$", lines[0]);
        Assert.Matches(@"^\d+ ui Canvas/Title ""TAG OUT""$", lines[1]);
        Assert.True(int.Parse(lines[1].Split(' ')[0]) > int.Parse(lines[0].Split(' ')[0]));

        // Opening a folder as a file fails. Three frames with a single message show that the
        // failure is reported once, and the first dump must go on writing afterwards.
        host.Engine.AddSystem(new ScreenTextDump(dir), FramePhase.Late); // a folder, not a file
        host.StepFrames(3);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("cannot be written"));
        label.text = "TEST";
        host.Step();
        Assert.EndsWith("\"TEST\"", File.ReadAllLines(file)[^1]);
    }
}

/// <summary>The font files the window draws with, read without a window.</summary>
public sealed class FontMetricsTests
{
    /// <summary>
    /// Without the font installed the test is skipped rather than failed, since System is null
    /// then.
    /// </summary>
    [SkippableFact]
    public void The_system_font_measures_bold_wider_and_every_accented_letter_of_the_texts()
    {
        var m = TextMeasure.System;
        Skip.If(m == null, "DejaVu Sans is not installed (fonts-dejavu-core)");
        Assert.True(m!.HasBold);
        const string line = "PROTECCIÓN CONTRA DESCARGA ELÉCTRICA";
        float regular = m.Measure(line, 20f, false).X, bold = m.Measure(line, 20f, true).X;
        // Bold must come out 5 to 20 percent wider. A ratio of 1 would mean that the regular
        // widths were used for both.
        Assert.InRange(bold / regular, 1.05f, 1.2f);
        foreach (char c in "²áéíóúñÁÉÍÓÚÑ¿¡·•…") Assert.True(m.Regular.Has(c) && m.Bold.Has(c), $"no '{c}'");
        // Advances are whole pixels at the atlas size, as the window's glyphs are.
        Assert.All(line, c => Assert.Equal(0f, m.Regular.Advance(c) * FontMetrics.AtlasSize % 1f));
        Assert.Equal(20f * TextMeasure.LineFactor, m.Measure(line, 20f, false).Y, 3);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_the_reason()
    {
        string path = Path.GetTempFileName();
        try
        {
            // The file exists but holds 64 zero bytes, and the second path doesn't exist at all.
            // Both must give null and a reason instead of an exception.
            File.WriteAllBytes(path, new byte[64]);
            Assert.Null(FontMetrics.Load(path, FontMetrics.Codepoints(), out var problem));
            Assert.False(string.IsNullOrEmpty(problem));
            Assert.Null(FontMetrics.Load(path + ".missing", FontMetrics.Codepoints(), out problem));
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally { File.Delete(path); }
    }
}
