/*
 * Covers what is made ready before its first draw: pictures queued on the scenes and drained into
 * a TextureCache, and texts prepared in a TextMeshCache. Both tests run inside InWindow, which
 * skips them when no window opens, and their caches are disposed before that window closes. Frames
 * are simulated by calling EndFrame, so a cache ages only as the loops tell it to.
 */
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;
using Texture2D = Voltwarden.Engine.Texture2D;

namespace Voltwarden.Window.Tests;

[Collection("window")]
public class UploadsAheadTests
{
    private readonly VirtualScreen screen;

    public UploadsAheadTests(VirtualScreen screen) => this.screen = screen;

    [SkippableFact]
    public void A_queued_picture_whose_pixels_and_copy_went_meanwhile_is_not_painted_again_to_go_up()
    {
        screen.UseInProcess();
        TextureSharingTests.InWindow(() =>
        {
            using var cache = new TextureCache();
            using var host = new HeadlessHost();
            var scenes = host.Engine.Scenes;
            int paints = 0;
            Texture2D Painted(Color c) => new(8, 8, () =>
            {
                paints++;
                var t = new Texture2D(8, 8);
                t.Fill(c);
                return t;
            });
            var waiting = Painted(Color.red);
            var shownMeanwhile = Painted(Color.blue);
            // Reading the pixels runs the painter, so both pictures are painted once before the
            // queue is drained.
            _ = waiting.pixels;
            _ = shownMeanwhile.pixels;
            // The outdated entry goes in first, so the drain has to get past it to reach the one
            // still waiting.
            scenes.PicturesAhead.Enqueue(shownMeanwhile);
            scenes.PicturesAhead.Enqueue(waiting);
            // Shown before the queue reached it, its pixels went once up; its copy went with its scene.
            cache.Get(shownMeanwhile);
            scenes.Register("Next", 0, _ => { });
            host.RunScene("Next");
            for (int f = 0; f < 360; f++) cache.EndFrame();
            Assert.Equal(0, cache.UploadCount);

            UploadsAhead.Drain(scenes, cache, null);

            Assert.True(scenes.NothingAhead);
            // One painting each; a third would mean the picture already shown was painted again
            // just to go up. The single copy left belongs to the waiting picture, whose pixels are
            // let go after the upload.
            Assert.Equal(2, paints);
            Assert.Equal(1, cache.UploadCount);
            Assert.Equal(0, waiting.heldBytes);
        });
    }

    [SkippableFact]
    public void A_text_made_ahead_waits_for_its_first_view_and_goes_once_no_longer_drawn()
    {
        screen.UseInProcess();
        TextureSharingTests.InWindow(() =>
        {
            using var host = new HeadlessHost();
            using var fonts = new FontSet(host.Engine.Log);
            using var cache = new TextMeshCache(fonts);
            TextMesh Text(string words)
            {
                var t = new SceneObject(words).AddComponent<TextMesh>();
                t.text = words;
                return t;
            }
            var ahead = Text("ARC FLASH BOUNDARY");
            var seen = Text("DANGER");
            cache.Prepare(ahead);
            cache.Prepare(seen);
            // Finding a text counts as viewing it, so only this one is looked up before the frames
            // run.
            Assert.True(cache.TryGet(seen, out _));

            for (int f = 0; f < 600; f++) cache.EndFrame();
            Assert.False(cache.TryGet(seen, out _));
            // This lookup is itself the first view, so from here the text ages like any other and
            // is gone after the next 600 frames.
            Assert.True(cache.TryGet(ahead, out _), "made ahead, it waits for the trainee to turn to it");

            for (int f = 0; f < 600; f++) cache.EndFrame();
            Assert.False(cache.TryGet(ahead, out _));
        });
    }
}
