using System.Numerics;
using Voltwarden.Engine;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>How window input becomes engine input; pure so it can be checked without a window.</summary>
public static class InputMapping
{
    /// <summary>
    /// A pointer position in window coordinates (origin top-left, y down, logical units) to engine
    /// screen pixels (origin bottom-left, y up). The render size differs from the window size on
    /// high-density displays, so the two are scaled independently.
    /// </summary>
    public static Vector2 WindowToScreen(Vector2 window, Vector2 windowSize, Vector2 renderSize)
    {
        float sx = windowSize.X > 0 ? renderSize.X / windowSize.X : 1f;
        float sy = windowSize.Y > 0 ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(window.X * sx, renderSize.Y - window.Y * sy);
    }

    /// <summary>The inverse of <see cref="WindowToScreen"/>: engine pixels to raylib's top-left drawing space.</summary>
    public static Vector2 ScreenToDraw(Vector2 screen, float renderHeight) => new(screen.X, renderHeight - screen.Y);

    internal static readonly (Key key, RL.KeyboardKey raylib)[] Keys = BuildKeys();

    private static (Key, RL.KeyboardKey)[] BuildKeys()
    {
        var list = new System.Collections.Generic.List<(Key, RL.KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        list.Add((Key.Space, RL.KeyboardKey.Space));
        list.Add((Key.Enter, RL.KeyboardKey.Enter));
        list.Add((Key.Escape, RL.KeyboardKey.Escape));
        list.Add((Key.Backspace, RL.KeyboardKey.Backspace));
        list.Add((Key.Tab, RL.KeyboardKey.Tab));
        list.Add((Key.Delete, RL.KeyboardKey.Delete));
        list.Add((Key.Left, RL.KeyboardKey.Left));
        list.Add((Key.Right, RL.KeyboardKey.Right));
        list.Add((Key.Up, RL.KeyboardKey.Up));
        list.Add((Key.Down, RL.KeyboardKey.Down));
        list.Add((Key.LeftShift, RL.KeyboardKey.LeftShift));
        list.Add((Key.RightShift, RL.KeyboardKey.RightShift));
        list.Add((Key.LeftControl, RL.KeyboardKey.LeftControl));
        list.Add((Key.RightControl, RL.KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, RL.KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, RL.KeyboardKey.RightAlt));
        return list.ToArray();
    }

    /// <summary>The raylib key for an engine key (None for keys the window does not map).</summary>
    public static RL.KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Keys) if (k == key) return r;
        return RL.KeyboardKey.Null;
    }
}
