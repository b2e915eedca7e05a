/*
 * Writes RGBA pixels as a PNG file and reads PNG files back to RGBA. Both directions share the
 * chunk layout of length, type, data and checksum, and the table-driven CRC. Decoding first walks
 * the chunks to collect header, palette, transparency and compressed data, then inflates the data
 * and takes it row by row: undo the filter, expand to RGBA. Rows must go from top to bottom, since
 * a filter refers to the restored row above. Inside the decoder a null string means success, and
 * text is the reason for refusal.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Voltwarden.Engine;

/// <summary>A decoded image: RGBA8, top row first.</summary>
public sealed class DownloadedImage
{
    /// <summary>
    /// Keeps the array itself, not a copy, and does not check its length; GetPixel relies on width
    /// * height * 4 bytes.
    /// </summary>
    public DownloadedImage(int width, int height, byte[] pixels)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public int width { get; }
    public int height { get; }
    public byte[] pixels { get; }

    /// <summary>Pixel (x, y) with y counted from the top, packed as 0xRRGGBBAA.</summary>
    public uint GetPixel(int x, int y)
    {
        // The casts turn negative coordinates into huge values, so one comparison covers both
        // ends. Outside gives 0, the same value as a fully transparent black pixel.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return 0;
        int i = (y * width + x) * 4;
        // Bytes FF 80 00 FF pack to 0xFF8000FF. A first byte of 0x80 or more makes the int
        // negative, and the cast to uint keeps its bits.
        return (uint)(pixels[i] << 24 | pixels[i + 1] << 16 | pixels[i + 2] << 8 | pixels[i + 3]);
    }
}

internal static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Two spans give the same result as their concatenation, so a chunk's type and data need not
    /// be joined in a buffer. "IEND" with no data gives 0xAE426082.
    /// </summary>
    public static uint Compute(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte x in a) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (byte x in b) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// RGBA8 pixels (top row first, or bottom row first with <paramref name="flipVertically"/>, as GPU
    /// read-backs come) to a PNG file. Sizes that do not match the buffer give an empty array and a log line.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba, bool flipVertically = false, EngineLog? log = null)
    {
        // The product is taken as long: 65536 x 65536 x 4 would wrap to 0 in int and match an
        // empty buffer.
        if (width <= 0 || height <= 0 || rgba == null || (long)width * height * 4 != rgba.Length)
        {
            log?.Error($"PNG not written: {width}x{height} needs {(long)Math.Max(width, 0) * Math.Max(height, 0) * 4} bytes of RGBA, got {rgba?.Length ?? 0}");
            return Array.Empty<byte>();
        }

        int stride = width * 4;
        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // Closing this stream writes the end of the zlib data, so ms is copied after the inner
            // block; leaveOpen keeps ms open until then.
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    int src = flipVertically ? height - 1 - y : y;
                    // A row starts with its filter number; 0 means that the bytes follow
                    // unchanged.
                    z.WriteByte(0);
                    z.Write(rgba, src * stride, stride);
                }
            }
            compressed = ms.ToArray();
        }

        // The 64 covers the fixed parts: signature 8, IHDR 25, IDAT framing 12 and IEND 12 make 57
        // bytes.
        using var png = new MemoryStream(compressed.Length + 64);
        png.Write(Signature);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing,
        // which is also what Decode demands.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Adds 12 bytes around the data. The length counts the data alone, while the checksum covers
    /// type and data but not the length.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        byte[] t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc32.Compute(t, data));
        s.Write(buf);
    }
}

public static class PngDecoder
{
    /// <summary>Larger images are refused before their pixels are inflated (a small file can unpack huge).</summary>
    public static long MaxPixels { get; set; } = 8192L * 8192L;

    /// <summary>Decodes a non-interlaced PNG. Anything else gives false and a reason; never throws.</summary>
    public static bool TryDecode(byte[] data, out DownloadedImage? image, out string error)
    {
        image = null;
        try
        {
            error = Decode(data, out image) ?? "";
            return image != null;
        }
        catch (Exception e) when (e is InvalidDataException || e is IOException || e is ArgumentException || e is IndexOutOfRangeException || e is OverflowException)
        {
            error = $"PNG data is damaged ({e.Message})";
            return false;
        }
    }

    private static string? Decode(byte[] data, out DownloadedImage? image)
    {
        image = null;
        if (data == null || data.Length < 8 || data[0] != 137 || data[1] != 80 || data[2] != 78 || data[3] != 71
            || data[4] != 13 || data[5] != 10 || data[6] != 26 || data[7] != 10)
            return "not a PNG image";

        int width = 0, height = 0, bitDepth = 0, colourType = -1;
        byte[]? palette = null, transparency = null;
        using var idat = new MemoryStream();
        int pos = 8;
        bool sawHeader = false, sawEnd = false;
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // Comparing with what remains avoids adding a huge len to pos, which could overflow.
            // The 12 covers length, type and checksum.
            if (len < 0 || len > data.Length - pos - 12) return "PNG chunk runs past the end of the data";
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            if (crc != Crc32.Compute(type, body)) return "PNG chunk checksum mismatch";
            string name = Encoding.ASCII.GetString(type);
            pos += 12 + len;

            if (!sawHeader && name != "IHDR") return "PNG does not start with a header";
            switch (name)
            {
                case "IHDR":
                    if (len != 13) return "PNG header has the wrong size";
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body.Slice(4));
                    bitDepth = body[8];
                    colourType = body[9];
                    if (body[10] != 0 || body[11] != 0) return "unsupported PNG (unknown compression or filter method)";
                    if (body[12] != 0) return "unsupported PNG (interlaced)";
                    if (width <= 0 || height <= 0) return "PNG has no pixels";
                    // Tested before the pixel buffers are sized from these numbers. A product
                    // equal to MaxPixels still passes.
                    if ((long)width * height > MaxPixels) return $"PNG is {width}x{height}, larger than {MaxPixels} pixels";
                    if (!SupportedDepth(colourType, bitDepth)) return $"unsupported PNG (colour type {colourType}, bit depth {bitDepth})";
                    sawHeader = true;
                    break;
                case "PLTE":
                    if (len % 3 != 0 || len == 0 || len > 768) return "PNG palette is malformed";
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // Kept raw, since the meaning depends on the colour type: alpha values by
                    // palette entry, or one colour to treat as clear.
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // Image data may be split across several IDAT chunks; joined in order they
                    // form one zlib stream.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Bit 5 of the first letter clear = critical: we cannot show the image without it.
                    if ((type[0] & 0x20) == 0) return $"unsupported PNG (critical chunk {name})";
                    break;
            }
            if (sawEnd) break;
        }
        if (!sawHeader) return "PNG has no header";
        if (idat.Length == 0) return "PNG has no image data";
        if (colourType == 3 && palette == null) return "PNG palette is missing";

        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Filters work on bytes, so pixels smaller than a byte use a distance of 1, while 16-bit
        // RGBA uses 8.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Rounds a row up to whole bytes: 10 pixels at 1 bit need (10 + 7) / 8 = 2.
        long strideLong = ((long)width * bitsPerPixel + 7) / 8;
        long rawSize = (strideLong + 1) * height;
        // Has to come before the allocation. At the default MaxPixels the largest result is
        // 603,979,776 (1 pixel wide, 16-bit RGBA), so the test matters once that limit is raised.
        if (rawSize > int.MaxValue) return "PNG is too large";
        int stride = (int)strideLong;

        var raw = new byte[rawSize];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            while (got < raw.Length)
            {
                // Read may return less than asked for, hence the loop; 0 means that the data ended
                // early.
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) return "PNG image data is truncated";
                got += n;
            }
        }

        // Starts as zeros because the first row's filters take the row above as zeros. The two
        // buffers swap after a row, so ExpandRow must leave cur unchanged for the next one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[(long)width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            int filter = raw[rowStart];
            Buffer.BlockCopy(raw, rowStart + 1, cur, 0, stride);
            if (!Unfilter(filter, cur, prev, bpp)) return $"PNG row {y} has unknown filter {filter}";
            string? problem = ExpandRow(cur, y, width, colourType, bitDepth, palette, transparency, rgba);
            if (problem != null) return problem;
            (prev, cur) = (cur, prev);
        }
        image = new DownloadedImage(width, height, rgba);
        return null;
    }

    /// <summary>
    /// ExpandRow relies on this table: depths under 8 occur with types 0 and 3 alone, and palette
    /// images stop at 8.
    /// </summary>
    private static bool SupportedDepth(int colourType, int depth) => colourType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Restores cur in place from left to right, because cur[i - bpp] must already be restored when
    /// it is used. Additions wrap at 256: 200 + 100 gives 44.
    /// </summary>
    private static bool Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = bpp; i < n; i++) cur[i] += cur[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < n; i++) cur[i] += prev[i];
                return true;
            case 3:
                // The sum is an int and does not wrap: left 200 and above 100 average to 150. Left
                // of the first pixel counts as 0.
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks whichever of left (a), above (b) and upper left (c) is nearest to p;
                    // ties go in that order. With a = 10, b = 20, c = 12, p is 18, the distances
                    // are 8, 2 and 6, and b wins.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    private static string? ExpandRow(byte[] row, int y, int width, int colourType, int depth, byte[]? palette, byte[]? trns, byte[] rgba)
    {
        int o = y * width * 4;
        if (depth < 8)
        {
            int mask = (1 << depth) - 1, perByte = 8 / depth;
            for (int x = 0; x < width; x++)
            {
                // The leftmost pixel sits in the highest bits. At depth 2, x = 1 shifts by 8 - 2 -
                // 2 = 4, so byte 0xD2 gives 1.
                int v = (row[x / perByte] >> (8 - depth - (x % perByte) * depth)) & mask;
                if (colourType == 3)
                {
                    if (!WritePaletteEntry(v, palette!, trns, rgba, o + x * 4)) return $"PNG pixel uses palette entry {v} that does not exist";
                }
                else
                {
                    // Stretches samples to the full range: at depth 2 the values 0 to 3 become 0,
                    // 85, 170 and 255.
                    byte g = (byte)(v * 255 / mask);
                    // The clear colour is stored at the sample's own depth, so the test uses v,
                    // not the stretched g.
                    bool clear = trns != null && trns.Length >= 2 && (trns[0] << 8 | trns[1]) == v;
                    Put(rgba, o + x * 4, g, g, g, clear ? (byte)0 : (byte)255);
                }
            }
            return null;
        }

        int step = depth / 8; // 16-bit samples keep their high byte
        for (int x = 0; x < width; x++)
        {
            int d = o + x * 4;
            switch (colourType)
            {
                case 0:
                {
                    int i = x * step;
                    byte g = row[i];
                    // Compares full samples: with a clear value of 0x1234, 0x12FF stays opaque
                    // although its high byte is the same.
                    bool clear = trns != null && trns.Length >= 2 && (trns[0] << 8 | trns[1]) == Sample(row, i, step);
                    Put(rgba, d, g, g, g, clear ? (byte)0 : (byte)255);
                    break;
                }
                case 2:
                {
                    int i = x * 3 * step;
                    bool clear = trns != null && trns.Length >= 6
                        && (trns[0] << 8 | trns[1]) == Sample(row, i, step)
                        && (trns[2] << 8 | trns[3]) == Sample(row, i + step, step)
                        && (trns[4] << 8 | trns[5]) == Sample(row, i + 2 * step, step);
                    Put(rgba, d, row[i], row[i + step], row[i + 2 * step], clear ? (byte)0 : (byte)255);
                    break;
                }
                case 3:
                    if (!WritePaletteEntry(row[x], palette!, trns, rgba, d)) return $"PNG pixel uses palette entry {row[x]} that does not exist";
                    break;
                case 4:
                {
                    int i = x * 2 * step;
                    Put(rgba, d, row[i], row[i], row[i], row[i + step]);
                    break;
                }
                default:
                {
                    int i = x * 4 * step;
                    Put(rgba, d, row[i], row[i + step], row[i + 2 * step], row[i + 3 * step]);
                    break;
                }
            }
        }
        return null;
    }

    private static int Sample(byte[] row, int i, int step) => step == 1 ? row[i] : row[i] << 8 | row[i + 1];

    private static bool WritePaletteEntry(int index, byte[] palette, byte[]? trns, byte[] rgba, int d)
    {
        // The entry's last byte must exist: a 12-byte palette holds entries 0 to 3, and index 4
        // would need byte 14.
        if (index * 3 + 2 >= palette.Length) return false;
        // The transparency list may be shorter than the palette; entries past its end are opaque.
        byte a = trns != null && index < trns.Length ? trns[index] : (byte)255;
        Put(rgba, d, palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
        return true;
    }

    private static void Put(byte[] rgba, int d, byte r, byte g, byte b, byte a)
    {
        rgba[d] = r; rgba[d + 1] = g; rgba[d + 2] = b; rgba[d + 3] = a;
    }
}
