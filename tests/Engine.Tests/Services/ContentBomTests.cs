/*
 * Checks that Resources.LoadText drops a UTF-8 byte order mark, with the engine's content root
 * pointed at a temporary folder for each test.
 */
using System;
using System.IO;
using Xunit;

namespace Voltwarden.Engine.Tests;

/// <summary>Content files edited on another machine often start with a byte order mark.</summary>
[Collection("engine statics")]
public class ContentBomTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder root = new();

    public ContentBomTests() => host.Engine.Assets.ContentRoot = root.Path;

    public void Dispose()
    {
        host.Dispose();
        root.Dispose();
    }

    public class Table
    {
        public string title = "";
    }

    [Fact]
    public void A_content_file_with_a_byte_order_mark_reads_as_its_json()
    {
        File.WriteAllBytes(root.File("Texts.json"), [0xEF, 0xBB, 0xBF, .. """{"title": "Año"}"""u8]);
        string text = Resources.LoadText("Texts")!;
        // A mark that was kept would sit at index 0 as U+FEFF, ahead of the brace.
        Assert.Equal('{', text[0]);
        Assert.Equal("Año", JsonRecord.FromJson<Table>(text).title);
    }
}
