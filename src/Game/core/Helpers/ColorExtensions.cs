/*
 * Derives a changed copy of a colour, either by replacing one channel (the With methods) or by
 * scaling channels by a factor (the Mult methods), so a caller has to use the returned value, and
 * calls can be chained.
 */
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>Channel edits; each returns a new colour and nothing is clamped.</summary>
public static class ColorExtensions
{
    public static Color WithR(this Color c, float r) => new(r, c.g, c.b, c.a);
    public static Color WithG(this Color c, float g) => new(c.r, g, c.b, c.a);
    public static Color WithB(this Color c, float b) => new(c.r, c.g, b, c.a);
    public static Color WithA(this Color c, float a) => new(c.r, c.g, c.b, a);
    public static Color MultR(this Color c, float m) => new(c.r * m, c.g, c.b, c.a);
    public static Color MultG(this Color c, float m) => new(c.r, c.g * m, c.b, c.a);
    public static Color MultB(this Color c, float m) => new(c.r, c.g, c.b * m, c.a);
    public static Color MultA(this Color c, float m) => new(c.r, c.g, c.b, c.a * m);
    /// <summary>
    /// Alpha is carried over as it was: (0.5, 0.4, 0.2, 1) times 2 gives (1, 0.8, 0.4, 1).
    /// </summary>
    public static Color MultRGB(this Color c, float m) => new(c.r * m, c.g * m, c.b * m, c.a);
    public static Color MultRGBA(this Color c, float m) => new(c.r * m, c.g * m, c.b * m, c.a * m);
}
