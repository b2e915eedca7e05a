/*
 * Checks loading texts and PNG images by bare name from a content folder on disk. Each test gets
 * its own engine host and a uniquely named temporary folder, which the constructor sets as the
 * content root and Dispose deletes. The static Resources calls take their files from that root, so
 * it has to be set before the first load.
 */
using System;
using System.IO;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests;

[Collection("engine statics")]
public class AssetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "vw-assets-" + Guid.NewGuid().ToString("N"));

    public AssetTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "texts"));
        host.Engine.Assets.ContentRoot = root;
    }

    public void Dispose() { host.Dispose(); Directory.Delete(root, true); }

    [Fact]
    public void Stored_text_and_image_load_by_name_and_bad_ones_log_and_give_null()
    {
        File.WriteAllText(Path.Combine(root, "texts", "Feedback.json"), "{\"a\":1}");
        // Two RGBA pixels, red then green, so GetPixel(0, 0) must give red.
        var rgba = new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 };
        File.WriteAllBytes(Path.Combine(root, "Sign.png"), PngEncoder.Encode(2, 1, rgba));
        File.WriteAllBytes(Path.Combine(root, "Broken.png"), new byte[] { 1, 2, 3 });

        Assert.Equal("{\"a\":1}", Resources.LoadText("Feedback"));
        var tex = Resources.LoadTexture("Sign")!;
        Assert.Equal((2, 1), (tex.width, tex.height));
        Assert.Equal(Color.red, tex.GetPixel(0, 0));
        Assert.Same(tex, Resources.LoadTexture("Sign"));

        Assert.Null(Resources.LoadText("Nope"));
        Assert.Null(Resources.LoadTexture("Broken"));
        Assert.Null(Resources.LoadText("../../etc/passwd"));
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("'Nope' not found"));
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("'Broken' is not a usable PNG"));

        // The local tex still refers to the texture here, yet the next load by that name must give
        // a new object.
        Resources.UnloadUnusedAssets();
        Assert.NotSame(tex, Resources.LoadTexture("Sign"));
    }
}
