using System;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;
using RL = Raylib_cs;
using Texture2D = Voltwarden.Engine.Texture2D;

namespace Voltwarden.Window.Tests;

/// <summary>
/// Engine textures with the same pixels and settings are drawn from one GPU copy; a texture painted
/// over, or let go, must never change what the others draw.
/// </summary>
[Collection("window")]
public class TextureSharingTests
{
    private readonly VirtualScreen screen;

    public TextureSharingTests(VirtualScreen screen) => this.screen = screen;

    private static Texture2D Picture(Color c, int size = 16)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        t.SetPixel(3, 5, Color.white);
        return t;
    }

    internal static void InWindow(Action body)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        RL.Raylib.InitWindow(64, 64, "textures");
        try
        {
            Skip.IfNot(RL.Raylib.IsWindowReady(), "no GL window could be opened");
            body();
        }
        finally { RL.Raylib.CloseWindow(); }
    }

    /// <summary>The pixel the GPU copy holds at (x, y), rows from the top.</summary>
    private static unsafe (byte r, byte g, byte b) Read(RL.Texture2D gpu, int x, int y)
    {
        var img = RL.Raylib.LoadImageFromTexture(gpu);
        try
        {
            var c = RL.Raylib.GetImageColor(img, x, y);
            return (c.R, c.G, c.B);
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    [SkippableFact]
    public void Only_textures_alike_in_pixels_and_settings_share_a_copy()
    {
        screen.UseInProcess();
        var red = new Color(0.8f, 0.1f, 0.1f, 1f);
        var cases = new (string what, Func<Texture2D> make, bool shared)[]
        {
            ("the same pixels", () => Picture(red), true),
            ("one pixel apart", () => { var t = Picture(red); t.SetPixel(0, 0, Color.black); return t; }, false),
            ("another size", () => Picture(red, 32), false),
            ("sampled by nearest pixel", () => { var t = Picture(red); t.filterMode = FilterMode.Point; return t; }, false),
            ("repeated", () => { var t = Picture(red); t.wrapMode = TextureWrapMode.Repeat; return t; }, false),
        };
        InWindow(() =>
        {
            foreach (var (what, make, shared) in cases)
            {
                using var cache = new TextureCache();
                var first = Picture(red);
                var a = cache.Get(first, out long stampA);
                var b = cache.Get(make(), out long stampB);
                Assert.True(shared == (a.Id == b.Id), $"{what}: ids {a.Id} and {b.Id}");
                Assert.True(shared == (stampA == stampB), $"{what}: stamps {stampA} and {stampB}");
                Assert.Equal(shared ? 1 : 2, cache.UploadCount);
            }
        });
    }

    [SkippableFact]
    public void A_picture_that_can_be_painted_again_lets_its_pixels_go_once_up_and_is_painted_again_when_its_copy_is_made_anew()
    {
        screen.UseInProcess();
        InWindow(() =>
        {
            using var cache = new TextureCache();
            var red = new Color(0.8f, 0.1f, 0.1f, 1f);
            int paints = 0;
            Texture2D Painted() => new(16, 16, () => { paints++; return Picture(red); }, "painted");
            var first = Painted();
            var kept = Picture(red);
            kept.filterMode = FilterMode.Point;

            uint id = cache.Get(first).Id;
            cache.Get(kept);
            Assert.Equal((1, 0L), (paints, first.heldBytes));
            Assert.Equal(kept.heldBytes, cache.CpuBytes);
            Assert.True(cache.IsOpaque(first));

            // A twin finds the copy of one whose pixels went.
            var second = Painted();
            Assert.Equal(id, cache.Get(second).Id);
            Assert.Equal(2, cache.UploadCount);

            // Its copy outlasts one whose pixels stayed, for a view turning back to it...
            for (int f = 0; f < 400; f++) { cache.Get(kept); cache.EndFrame(); }
            Assert.Equal(2, cache.UploadCount);
            // ...but not the scene it was drawn in. Drawn again it is painted again, the same.
            using var host = new HeadlessHost();
            host.Engine.Scenes.Register("Next", 0, _ => { });
            host.RunScene("Next");
            for (int f = 0; f < 360; f++) { cache.Get(kept); cache.EndFrame(); }
            Assert.Equal(1, cache.UploadCount);
            var again = cache.Get(first);
            Assert.Equal(3, paints);
            Assert.Equal(((byte)255, (byte)255, (byte)255), Read(again, 3, 5));
            Assert.Equal(Read(cache.Get(kept), 0, 0), Read(again, 0, 0));
        });
    }

    [SkippableFact]
    public void A_picture_sent_up_ahead_is_the_copy_its_draws_find_and_one_painted_over_before_the_frame_ends_goes_from_it()
    {
        screen.UseInProcess();
        InWindow(() =>
        {
            using var cache = new TextureCache();
            var ahead = Picture(new Color(0.1f, 0.6f, 0.2f, 1f));
            var changed = Picture(new Color(0.2f, 0.2f, 0.9f, 1f), 32);
            cache.Ahead(ahead);
            cache.Ahead(changed);
            // Painted over in the frame it went up: its first copy goes, and the frame's end must not draw from it.
            changed.SetPixel(0, 0, Color.white);
            changed.Apply();
            var now = cache.Get(changed);
            cache.EndFrame();

            Assert.Equal(2, cache.UploadCount);
            var gpu = cache.Get(ahead);
            cache.EndFrame();
            Assert.Equal(2, cache.UploadCount);
            Assert.Equal(((byte)255, (byte)255, (byte)255), Read(gpu, 3, 5));
            Assert.Equal(ahead.GetPixel(0, 0).ToBytes() is var (r, g, b, _) ? (r, g, b) : default, Read(gpu, 0, 0));
            Assert.Equal(((byte)255, (byte)255, (byte)255), Read(now, 0, 0));
        });
    }

    [SkippableFact]
    public void A_shared_copy_outlives_its_first_user_and_is_not_painted_over_by_one()
    {
        screen.UseInProcess();
        InWindow(() =>
        {
            using var cache = new TextureCache();
            var blue = new Color(0.1f, 0.2f, 0.9f, 1f);
            var (r, g, b, _) = blue.ToBytes();
            // Sampled by nearest pixel, so without mipmaps: a copy that could be painted over in place.
            Texture2D Blue() { var t = Picture(blue); t.filterMode = FilterMode.Point; return t; }
            var left = Blue();
            var right = Blue();
            uint shared = cache.Get(left).Id;
            Assert.Equal(shared, cache.Get(right).Id);

            // One twin painted over gets a copy of its own; the other keeps drawing blue.
            left.Fill(Color.green);
            left.Apply();
            var painted = cache.Get(left);
            Assert.NotEqual(shared, painted.Id);
            Assert.Equal(shared, cache.Get(right).Id);
            Assert.Equal((r, g, b), Read(cache.Get(right), 0, 0));
            Assert.Equal(((byte)0, (byte)255, (byte)0), Read(painted, 0, 0));
            Assert.True(cache.IsOpaque(right));

            // A new texture like the remaining twin joins it even though the first user has gone its way.
            var third = Blue();
            Assert.Equal(shared, cache.Get(third).Id);

            // Let go one by one (a texture not drawn for a while): the copy stays while anyone draws with it.
            for (int f = 0; f < 400; f++) { cache.Get(third); cache.EndFrame(); }
            Assert.Equal(1, cache.UploadCount);
            Assert.Equal((r, g, b), Read(cache.Get(third), 3, 4));
            Assert.Equal((byte)255, Read(cache.Get(third), 3, 5).r);
            for (int f = 0; f < 400; f++) cache.EndFrame();
            Assert.Equal(0, cache.UploadCount);
        });
    }
}
