/*
 * Plays the same job twice, once in the window and once headless, and compares the text dumps the
 * two runs write. Both share the seed, the frame count and the data folder, so a difference in the
 * dumps points to how the text was read and not to the run itself.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>The words-on-screen dump of the real window, against the same run headless.</summary>
[Collection("window")]
public sealed class ScreenTextDumpTests
{
    private readonly VirtualScreen screen;

    public ScreenTextDumpTests(VirtualScreen screen) { this.screen = screen; }

    [SkippableFact]
    public void The_window_and_a_headless_run_read_the_same_words_with_the_same_overflow_marks_and_the_fonts_measure_as_they_draw()
    {
        screen.SkipIfNone();
        using var dir = new TempDir();
        // Written before either launch, so both runs start from the same language setting.
        File.WriteAllText(Path.Combine(dir.Path, "preferences.json"), "{\"ints\":{\"TraineeLanguage\":1}}");
        string windowDump = Path.Combine(dir.Path, "window.txt"), headlessDump = Path.Combine(dir.Path, "headless.txt");
        var step = new Dictionary<string, string?> { ["VOLTWARDEN_FIELD_STEP"] = "8" };

        // The dictionary is reused: the step setting stays for both runs and only the dump path
        // changes, which keeps the second run from overwriting the first dump.
        step["VOLTWARDEN_TEXT_DUMP"] = windowDump;
        var window = AppProcess.RunWith(step, screen.Display, 240, "--scene", "FieldJob", "--fixed-step", "--frames", "400", "--seed", "3", "--data-dir", dir.Path);
        step["VOLTWARDEN_TEXT_DUMP"] = headlessDump;
        var headless = AppProcess.RunWith(step, null, 240, "--headless", "--scene", "FieldJob", "--frames", "400", "--seed", "3", "--data-dir", dir.Path);

        Assert.Equal(0, window.ExitCode);
        Assert.Equal(0, headless.ExitCode);
        Assert.DoesNotContain("differ from the measured ones", window.Stderr);
        var seen = File.ReadAllLines(windowDump);
        // Spanish on the canvas, in space and painted into the site's textures.
        Assert.Contains(seen, l => l.Contains(" ui ") && l.Contains("PREPARACIÓN"));
        Assert.Contains(seen, l => l.Contains(" world ") && l.Contains("LÍMITE DE PROTECCIÓN CONTRA ARCO"));
        Assert.Contains(seen, l => l.Contains(" painted "));
        // Compares line by line in order, so a missing, extra or reordered line fails as well as a
        // changed word.
        Assert.Equal(File.ReadAllLines(headlessDump), seen);
    }
}
