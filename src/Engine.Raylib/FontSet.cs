using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib
{
    /// <summary>The window's TrueType fonts (regular and bold), found on the system; raylib's own font when none is.</summary>
    public sealed class FontSet : IDisposable
    {
        /// <summary>Pixel size the glyph atlas is rasterised at; smaller text is scaled down through mipmaps.</summary>
        public const int AtlasSize = 64;

        private static readonly string[] CommonDirs =
        {
            "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
            "/usr/local/share/fonts", "/Library/Fonts", "C:/Windows/Fonts",
        };

        public RL.Font Regular { get; }
        public RL.Font Bold { get; }
        public bool IsFallback { get; }
        private readonly bool ownsRegular, ownsBold;

        public FontSet(EngineLog log)
        {
            var cps = Codepoints();
            string? regular = Find("DejaVuSans", "DejaVuSans.ttf");
            string? bold = Find("DejaVuSans:bold", "DejaVuSans-Bold.ttf");
            if (regular != null && TryLoad(regular, cps, out var r))
            {
                Regular = r; ownsRegular = true;
                if (bold != null && TryLoad(bold, cps, out var b)) { Bold = b; ownsBold = true; }
                else Bold = Regular;
            }
            else
            {
                Regular = Bold = RL.Raylib.GetFontDefault();
                IsFallback = true;
                log.Warning("No TrueType font found (DejaVuSans); using raylib's default font, accented letters will be missing");
            }
        }

        /// <summary>Latin-1 plus the typographic marks our texts use.</summary>
        public static int[] Codepoints()
        {
            var list = new List<int>();
            for (int c = 32; c <= 126; c++) list.Add(c);
            for (int c = 160; c <= 255; c++) list.Add(c);
            list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2713, 0x26A0 });
            return list.ToArray();
        }

        private static bool TryLoad(string path, int[] cps, out RL.Font font)
        {
            font = RL.Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (!RL.Raylib.IsFontValid(font) || font.Texture.Id == RL.Raylib.GetFontDefault().Texture.Id) return false;
            var tex = font.Texture;
            RL.Raylib.GenTextureMipmaps(ref tex);
            RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Trilinear);
            font.Texture = tex;
            return true;
        }

        /// <summary>A font file by fontconfig pattern, else by file name in the usual folders.</summary>
        public static string? Find(string pattern, string fileName)
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match", $"-f %{{file}} \"{pattern}\"") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                using var p = Process.Start(psi);
                if (p != null)
                {
                    string outText = p.StandardOutput.ReadToEnd().Trim();
                    p.WaitForExit(3000);
                    if (outText.Length > 0 && File.Exists(outText) && Path.GetFileName(outText).Equals(fileName, StringComparison.OrdinalIgnoreCase)) return outText;
                }
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { /* no fontconfig: look in the usual places */ }
            foreach (var d in CommonDirs)
            {
                var f = Path.Combine(d, fileName);
                if (File.Exists(f)) return f;
            }
            return null;
        }

        /// <summary>Raylib spaces glyphs by this many pixels at the atlas size; scaled with the text.</summary>
        public static float Spacing(float pixelSize) => 0f * pixelSize;

        public Vector2 Measure(string text, float pixelSize, bool bold = false)
            => RL.Raylib.MeasureTextEx(bold ? Bold : Regular, text, pixelSize, Spacing(pixelSize));

        public void Dispose()
        {
            if (ownsBold) RL.Raylib.UnloadFont(Bold);
            if (ownsRegular) RL.Raylib.UnloadFont(Regular);
        }
    }
}
