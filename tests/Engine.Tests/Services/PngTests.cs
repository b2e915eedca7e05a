/*
 * Checks the PNG encoder and decoder against each other, and the decoder against files assembled
 * here byte by byte. Round-trip tests feed seeded noise through PngEncoder and expect the same
 * pixels back from PngDecoder. BuildPng writes the other files: it filters the given rows,
 * compresses them and wraps the result in chunks through Chunk, with PaethReference as an
 * independent copy of the hardest predictor. The refusal tests use damaged or oversized files and
 * expect a false return with a reason in the error text.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using System.Text;
using Xunit;

namespace Voltwarden.Engine.Tests;

public class PngTests
{
    /// <summary>
    /// The fixed seed makes the bytes identical on every run, so a failing case can be repeated.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var r = new Random(seed);
        var b = new byte[length];
        r.NextBytes(b);
        return b;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 7)]
    [InlineData(17, 3)]
    [InlineData(1, 9)]
    public void Encoded_pixels_decode_unchanged(int w, int h)
    {
        // Four bytes per pixel, and the seed is built from the size so that each listed case gets
        // its own noise.
        byte[] rgba = Noise(w * h * 4, w * 31 + h);
        Assert.True(PngDecoder.TryDecode(PngEncoder.Encode(w, h, rgba), out var image, out string error), error);
        Assert.Equal(w, image!.width);
        Assert.Equal(h, image.height);
        Assert.Equal(rgba, image.pixels);
    }

    [Fact]
    public void Flipped_encoding_puts_the_last_row_on_top()
    {
        // A row is 3 pixels of 4 bytes, so bytes 0 to 11 are the first row and 12 to 23 the
        // second. The flip must swap these halves without reversing the pixels inside a row.
        byte[] rgba = Noise(3 * 2 * 4, 5);
        Assert.True(PngDecoder.TryDecode(PngEncoder.Encode(3, 2, rgba, flipVertically: true), out var image, out _));
        Assert.Equal(rgba[12..24], image!.pixels[0..12]);
        Assert.Equal(rgba[0..12], image.pixels[12..24]);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    [InlineData(2, 3)]
    public void Encoder_refuses_sizes_that_do_not_match_the_buffer(int w, int h)
    {
        var log = TestLogs.Quiet();
        // The buffer fits exactly 2 by 2 pixels (16 bytes), while 2 by 3 would need 24. A refusal
        // is an empty array plus an error in the log, not an exception.
        Assert.Empty(PngEncoder.Encode(w, h, new byte[2 * 2 * 4], log: log));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    // Hand-built files exercise what our own encoder never writes: other colour types and every filter.
    private static byte[] BuildPng(int w, int h, int colourType, int depth, byte[][] rows, int[] filters,
        byte[]? palette = null, byte[]? trns = null, int interlace = 0)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Filters look back one whole pixel, but at least one byte. RGBA at depth 8 gives 4, while
        // a 1-bit palette image gives 1 / 8 = 0 and is raised to 1.
        int bpp = Math.Max(1, channels * depth / 8);
        using var raw = new MemoryStream();
        // The row above the first one counts as all zeros, which is what the PNG filters expect.
        // All rows must be as long as the first.
        byte[] prev = new byte[rows[0].Length];
        for (int y = 0; y < h; y++)
        {
            byte[] row = rows[y], outRow = new byte[row.Length];
            for (int i = 0; i < row.Length; i++)
            {
                // Neighbours come from the unfiltered rows, because the decoder has already
                // restored those bytes when it undoes the filter.
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // Any filter number above 3 falls through to Paeth but is still written as given,
                // which lets a test produce a row with the unknown filter 9.
                int predictor = filters[y] switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => PaethReference(a, b, c),
                };
                // The difference wraps modulo 256: value 2 with predictor 5 is stored as 253, and
                // 253 + 5 wraps back to 2.
                outRow[i] = (byte)(row[i] - predictor);
            }
            raw.WriteByte((byte)filters[y]);
            raw.Write(outRow);
            prev = row;
        }
        using var z = new MemoryStream();
        // The compressor has to be disposed before z is read, since its last block and checksum
        // are only written then.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Header layout: width at 0, height at 4, depth at 8, colour type at 9, interlace at 12.
        // Bytes 10 and 11 stay zero, the only compression and filter methods PNG defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colourType;
        ihdr[12] = (byte)interlace;
        Chunk(png, "IHDR", ihdr);
        // Order matters in PNG: the palette comes before its transparency table, and both come
        // before the image data.
        if (palette != null) Chunk(png, "PLTE", palette);
        if (trns != null) Chunk(png, "tRNS", trns);
        Chunk(png, "tEXt", Encoding.ASCII.GetBytes("Comment\0ancillary chunks are skipped"));
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static int PaethReference(int a, int b, int c)
    {
        // Ties go to a, then b, then c. With a = 0, b = 3, c = 2, p is 1 and the distances are 1,
        // 2 and 1, so a wins over c and the result is 0.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, without type or checksum.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        // Standard PNG CRC-32, computed bit by bit: it starts with all bits set, covers the type
        // and then the data but not the length, and is inverted before it is written.
        uint crc = 0xFFFFFFFF;
        foreach (byte[] part in new[] { t, data })
            foreach (byte x in part)
            {
                crc ^= x;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        BinaryPrimitives.WriteUInt32BigEndian(len, ~crc);
        s.Write(len);
    }

    /// <summary>
    /// One filter per row, so the length must equal h in the test below. Paeth runs on row 4, which
    /// is full-range noise, and on row 5, whose values are masked down to 0 to 3.
    /// </summary>
    private static readonly int[] AllFilters = { 0, 1, 2, 3, 4, 4, 3, 1 };

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    public void Every_filter_and_colour_type_decodes(int colourType)
    {
        const int w = 33, h = 8;
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = Noise(w * channels, y * 7 + colourType);
            // Odd rows use few distinct values so Paeth predictor ties actually occur.
            if (y % 2 == 1) for (int i = 0; i < rows[y].Length; i++) rows[y][i] &= 3;
        }

        Assert.True(PngDecoder.TryDecode(BuildPng(w, h, colourType, 8, rows, AllFilters), out var image, out string error), error);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte[] s = rows[y][(x * channels)..((x + 1) * channels)];
                // The decoder delivers RGBA for each colour type: grey is repeated into three
                // channels, and alpha is 255 where the file has none.
                byte[] expected = colourType switch
                {
                    0 => new[] { s[0], s[0], s[0], (byte)255 },
                    2 => new[] { s[0], s[1], s[2], (byte)255 },
                    4 => new[] { s[0], s[0], s[0], s[1] },
                    _ => s,
                };
                Assert.Equal(expected, image!.pixels[((y * w + x) * 4)..((y * w + x) * 4 + 4)]);
            }
    }

    [Theory]
    [InlineData(8)]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(1)]
    public void Palette_images_use_colours_and_transparency_from_the_file(int depth)
    {
        const int w = 7, h = 3;
        // Depth 1 can only address 2 colours, and the deeper images use all 4 of the palette
        // below.
        int entries = 1 << Math.Min(depth, 2);
        byte[] palette = { 255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9 };
        // Shorter than the palette on purpose: entry 0 is transparent, entry 1 has alpha 128, and
        // later entries must come out opaque.
        byte[] trns = { 0, 128 };
        var index = new int[w * h];
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            // Rows are padded to whole bytes: 7 pixels at depth 4 are 28 bits, so (28 + 7) / 8 = 4
            // bytes.
            rows[y] = new byte[(w * depth + 7) / 8];
            for (int x = 0; x < w; x++)
            {
                int v = (x + y) % entries;
                index[y * w + x] = v;
                // The leftmost pixel sits in the highest bits. At depth 2, x = 5 starts at bit 10,
                // which is byte 1 with bit offset 2, so the value is shifted left by 8 - 2 - 2 =
                // 4.
                rows[y][x * depth / 8] |= (byte)(v << (8 - depth - x * depth % 8));
            }
        }

        var png = BuildPng(w, h, 3, depth, rows, new[] { 0, 2, 4 }, palette[..(entries * 3)], trns);
        Assert.True(PngDecoder.TryDecode(png, out var image, out string error), error);
        for (int i = 0; i < w * h; i++)
        {
            int v = index[i];
            byte alpha = v < trns.Length ? trns[v] : (byte)255;
            Assert.Equal(new[] { palette[v * 3], palette[v * 3 + 1], palette[v * 3 + 2], alpha }, image!.pixels[(i * 4)..(i * 4 + 4)]);
        }
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var row = new[] { new byte[] { 1, 2, 3, 4 } };
        byte[] good = PngEncoder.Encode(2, 2, Noise(16, 1));
        byte[] flipped = (byte[])good.Clone();
        // Byte 20 is the top byte of the height, after 8 signature bytes, 8 bytes of chunk length
        // and type, and 4 of width. The stored checksum no longer matches it.
        flipped[20] ^= 0xFF;
        // Each entry pairs a word expected in the error with a file. The last one is RGB at depth
        // 4, a combination PNG does not allow; the palette cases have first no palette at all,
        // then index 5 into a palette of one colour.
        return new TheoryData<string, byte[]>
        {
            { "unsupported PNG", BuildPng(1, 1, 6, 8, row, new[] { 0 }, interlace: 1) },
            { "not a PNG", Encoding.ASCII.GetBytes("GIF89a not a png") },
            { "not a PNG", Array.Empty<byte>() },
            { "checksum", flipped },
            { "PNG", good[..(good.Length / 2)] },
            { "filter", BuildPng(1, 1, 6, 8, row, new[] { 9 }) },
            { "palette", BuildPng(1, 1, 3, 8, new[] { new byte[] { 0 } }, new[] { 0 }) },
            { "palette entry", BuildPng(1, 1, 3, 8, new[] { new byte[] { 5 } }, new[] { 0 }, new byte[] { 1, 2, 3 }) },
            { "unsupported PNG", BuildPng(1, 1, 2, 4, new[] { new byte[] { 0, 0 } }, new[] { 0 }) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_unsupported_files_give_a_reason(string reason, byte[] file)
    {
        Assert.False(PngDecoder.TryDecode(file, out var image, out string error));
        Assert.Null(image);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Huge_dimensions_are_refused_before_inflating()
    {
        var png = BuildPng(1, 1, 6, 8, new[] { new byte[] { 1, 2, 3, 4 } }, new[] { 0 });
        // Width and height are patched in place at offsets 16 and 20. At four bytes per pixel this
        // claims 40 billion bytes.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100_000);
        // Repair the header checksum so only the size is wrong.
        using var fixedPng = new MemoryStream();
        fixedPng.Write(png, 0, 8);
        // The 13 header bytes get a fresh length, type and checksum; copying resumes at 33, just
        // past the old checksum.
        Chunk(fixedPng, "IHDR", png[16..29]);
        fixedPng.Write(png, 33, png.Length - 33);

        Assert.False(PngDecoder.TryDecode(fixedPng.ToArray(), out _, out string error));
        // The image data still holds a single pixel, so this wording shows that the size check
        // answered and not a complaint about missing rows.
        Assert.Contains("larger than", error);
    }
}
