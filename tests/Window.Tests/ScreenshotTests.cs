using System;
using System.Collections.Generic;
using System.IO;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests
{
    [Collection("window")]
    public class ScreenshotTests
    {
        private readonly VirtualScreen screen;
        private readonly ITestOutputHelper output;

        public ScreenshotTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

        [Fact]
        public void Demo_scene_draws_a_lit_room_with_the_cabinet_left_of_centre()
        {
            if (screen.Display == null) { output.WriteLine($"Skipped: {screen.WhyNone}"); return; }
            using var tmp = new TempDir();
            string shot = Path.Combine(tmp.Path, "shot.png");
            var r = AppProcess.Run(screen.Display, 120, "--scene", "Demo", "--frames", "90", "--screenshot", shot, "--data-dir", tmp.Path);
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.True(File.Exists(shot), "no screenshot written:\n" + r.Stderr);
            Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var err), err);
            Assert.Equal((1280, 720), (img!.width, img.height));

            var colours = new HashSet<uint>();
            for (int y = 0; y < img.height; y += 4)
                for (int x = 0; x < img.width; x += 4) colours.Add(img.GetPixel(x, y) >> 8);
            Assert.True(colours.Count > 500, $"only {colours.Count} colours: blank or flat");

            // The cabinet stands at x = -1.4 in front of the camera: left of centre, grey, lit by its spot.
            var (cx, cy) = Find(img, 0, img.width, IsCabinetGrey);
            Assert.True(cx >= 0, "cabinet grey not found");
            Assert.InRange(cx, 300, 640);
            // The motor is blue and right of centre, which a mirrored world would swap.
            var (mx, _) = Find(img, 0, img.width, p => p.b > 120 && p.b > p.r * 2 && p.b > p.g * 1.4);
            Assert.InRange(mx, 640, 1100);
            // Shading, not flat colour: the cabinet's face has more than one grey.
            Assert.True(Brightness(img.GetPixel(cx, cy)) != Brightness(img.GetPixel(cx, cy + 120)), "cabinet face is flat");
        }

        private static bool IsCabinetGrey((int r, int g, int b) p)
            => p.r > 120 && Math.Abs(p.r - p.g) < 12 && p.b - p.r >= 0 && p.b - p.r < 20;

        private static (int, int) Find(DownloadedImage img, int x0, int x1, Func<(int r, int g, int b), bool> match)
        {
            long sx = 0, sy = 0, n = 0;
            for (int y = 0; y < img.height; y += 2)
                for (int x = x0; x < x1; x += 2)
                {
                    uint p = img.GetPixel(x, y);
                    if (match(((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255)))) { sx += x; sy += y; n++; }
                }
            return n < 200 ? (-1, -1) : ((int)(sx / n), (int)(sy / n));
        }

        private static int Brightness(uint p) => (int)((p >> 24) + ((p >> 16) & 255) + ((p >> 8) & 255));
    }
}
