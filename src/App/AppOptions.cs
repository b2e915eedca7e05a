using System;
using System.Globalization;

namespace Voltwarden.App;

/// <summary>The command line, parsed. A problem is a message for the player, never an exception.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    /// <summary>Stop after this many frames; null runs until the window closes (headless: 1).</summary>
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool FullScreen { get; private set; }
    public bool Msaa { get; private set; }
    public bool FixedStep { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>Fraction of the window's pixels the 3D pass draws; stored in the preferences for later runs.</summary>
    public float? RenderScale { get; private set; }
    public bool Uncapped { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Write the attempt records as CSV to this file ("-": standard output) and exit, without a window.</summary>
    public string? ExportAttempts { get; private set; }
    /// <summary>Only this trainee's attempts in the export.</summary>
    public string? Trainee { get; private set; }
    /// <summary>Play this attempt's recording again (in the window, or with --headless as a check).</summary>
    public string? Replay { get; private set; }
    /// <summary>Set when the command line cannot be used; the caller prints it and exits with 2.</summary>
    public string? Error { get; private set; }

    public const string Usage =
@"Usage: voltwarden [options]

  --headless          run without a window (no drawing, no sound)
  --frames N          stop after N frames (headless default: 1)
  --scene NAME        start in the named scene instead of build index 0 (names: see README)
  --data-dir DIR      keep preferences, the log and screenshots in DIR
  --width N           window width in pixels (default 1280, at most 8192)
  --height N          window height in pixels (default 720, at most 8192)
  --fullscreen        start in full screen (F11 toggles)
  --msaa              smooth edges with 4x multisampling (slow on software GL)
  --fixed-step        advance the game 1/60 s per frame, whatever the clock (reproducible captures)
  --screenshot PATH   write a PNG of the last frame to PATH (needs the window)
  --seed N            seed of the random generator (default: from the clock)
  --export-attempts FILE  write the trainees' attempts as CSV to FILE (- for standard output) and exit
  --trainee NAME      with --export-attempts: only this trainee's attempts
  --replay ID         play attempt ID again as it was recorded; with --headless print its decisions
                      and exit 0 when they are the recorded ones, 1 when they differ
  --render-scale F    draw the 3D scene at F (0.25 to 1) of the window's pixels, for slow machines; kept for later runs
  --uncapped          draw frames as fast as possible instead of at the display's refresh rate
  -h, --help          show this text
";

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length && o.Error == null; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    o.Error = $"{a} needs a value";
                    return null;
                }
                return args[++i];
            }
            int? Int(int min, int max = int.MaxValue)
            {
                var v = Value();
                if (v == null) return null;
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                {
                    o.Error = min == int.MinValue ? $"{a} expects a whole number, not '{v}'" : $"{a} expects a whole number of at least {min}, not '{v}'";
                    return null;
                }
                if (n > max)
                {
                    o.Error = $"{a} expects at most {max} pixels (larger than a display or a GPU texture holds), not '{v}'";
                    return null;
                }
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--msaa": o.Msaa = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--render-scale":
                    var rs = Value();
                    if (rs == null) break;
                    if (float.TryParse(rs, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 0.25f && f <= 1f) o.RenderScale = f;
                    else o.Error = $"--render-scale expects a number from 0.25 to 1, not '{rs}'";
                    break;
                case "--help": case "-h": o.Help = true; break;
                case "--frames": o.Frames = Int(1); break;
                case "--scene": o.Scene = Value(); break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (o.DataDir != null && o.DataDir.Trim().Length == 0) o.Error = "--data-dir needs a folder, not an empty name";
                    break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--width": o.Width = Int(64, MaxWindowSize) ?? o.Width; break;
                case "--height": o.Height = Int(64, MaxWindowSize) ?? o.Height; break;
                case "--seed": o.Seed = Int(int.MinValue); break;
                case "--export-attempts": o.ExportAttempts = Value(); break;
                case "--trainee":
                    o.Trainee = Value();
                    if (o.Trainee == null) break;
                    // The value is not echoed: it may hold the very characters refused.
                    o.Error = Voltwarden.TraineeProfiles.Check(o.Trainee, Voltwarden.TraineeProfiles.MaxLookupLength).refusal switch
                    {
                        Voltwarden.TraineeProfiles.Refusal.Empty => "--trainee needs a name, not an empty one",
                        Voltwarden.TraineeProfiles.Refusal.TooLong => $"--trainee takes at most {Voltwarden.TraineeProfiles.MaxLookupLength} characters",
                        Voltwarden.TraineeProfiles.Refusal.Unusable => "--trainee holds a control character or a broken one",
                        _ => null,
                    };
                    break;
                case "--replay": o.Replay = Value(); break;
                default: o.Error = $"unknown option '{a}'"; break;
            }
        }
        if (o.Error == null && o.Headless && o.ScreenshotPath != null) o.Error = "--screenshot needs the window";
        if (o.Error == null && o.Trainee != null && o.ExportAttempts == null) o.Error = "--trainee needs --export-attempts";
        if (o.Error == null && o.Replay != null && (o.Scene != null || o.ExportAttempts != null)) o.Error = "--replay plays its own job; it takes no --scene or --export-attempts";
        // Someone asking for help gets it, whatever else is wrong with the line.
        if (Array.IndexOf(args, "--help") >= 0 || Array.IndexOf(args, "-h") >= 0) { o.Help = true; o.Error = null; }
        return o;
    }

    /// <summary>
    /// Widest and tallest window: the drawing surface is a texture, and 8192 is what GL 3.3 drivers
    /// commonly hold; beyond it raylib still opens, but a frame takes seconds.
    /// </summary>
    public const int MaxWindowSize = 8192;

    /// <summary>The line printed on standard error for a bad command line.</summary>
    public string ErrorLine => ErrorLineFor(Error ?? "");

    public static string ErrorLineFor(string problem) => $"voltwarden: {problem}; try --help";
}
