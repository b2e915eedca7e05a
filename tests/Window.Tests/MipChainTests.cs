using System;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>The smaller copies a picture goes up with: each pixel the mean of the two by two above it.</summary>
public class MipChainTests
{
    private static unsafe byte[] Halve(byte[] src, int w, int h)
    {
        var dst = new byte[System.Math.Max(1, w / 2) * System.Math.Max(1, h / 2) * 4];
        fixed (byte* s = src) fixed (byte* d = dst) FontSet.Halve(s, w, h, d);
        return dst;
    }

    public static TheoryData<string, byte[], int, int, byte[]> Cases() => new()
    {
        // Straight means would grey the edge of a white mark on clear black by three quarters.
        { "clear pixels keep out of the colour", new byte[] { 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 2, 2, new byte[] { 255, 255, 255, 64 } },
        { "half and half, rounded", new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255 }, 2, 2, new byte[] { 64, 0, 191, 255 } },
        { "all clear: the plain mean", new byte[] { 200, 0, 0, 0, 100, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, 2, 2, new byte[] { 75, 0, 0, 0 } },
        // An odd last column is left out, as the next level's size floors it; one row stands for two.
        { "3 by 1", new byte[] { 10, 20, 30, 255, 30, 40, 50, 255, 250, 250, 250, 255 }, 3, 1, new byte[] { 20, 30, 40, 255 } },
        { "1 by 2", new byte[] { 0, 0, 0, 255, 100, 100, 100, 255 }, 1, 2, new byte[] { 50, 50, 50, 255 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_the_alpha_weighted_mean_of_the_one_above(string why, byte[] src, int w, int h, byte[] expected)
    {
        Assert.True(expected.AsSpan().SequenceEqual(Halve(src, w, h)), why + ": " + string.Join(",", Halve(src, w, h)));
    }
}
