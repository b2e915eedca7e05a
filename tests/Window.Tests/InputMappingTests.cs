using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests
{
    public class InputMappingTests
    {
        public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Points => new()
        {
            { "top-left corner is the top of the y-up screen", new(0, 0), new(1280, 720), new(1280, 720), new(0, 720) },
            { "bottom-right corner", new(1280, 720), new(1280, 720), new(1280, 720), new(1280, 0) },
            { "centre of a small window", new(400, 300), new(800, 600), new(800, 600), new(400, 300) },
            { "high-density display doubles pixels", new(100, 50), new(640, 360), new(1280, 720), new(200, 620) },
        };

        [Theory]
        [MemberData(nameof(Points))]
        public void Window_points_become_engine_pixels_with_y_up(string why, Vector2 window, Vector2 windowSize, Vector2 renderSize, Vector2 expected)
        {
            Assert.True(Vector2.Distance(expected, InputMapping.WindowToScreen(window, windowSize, renderSize)) < 1e-3f, why);
        }

        [Fact]
        public void Every_engine_key_but_none_has_a_distinct_raylib_key()
        {
            var seen = new System.Collections.Generic.HashSet<Raylib_cs.KeyboardKey>();
            foreach (Key k in System.Enum.GetValues<Key>())
            {
                if (k == Key.None) continue;
                var r = InputMapping.ToRaylib(k);
                Assert.NotEqual(Raylib_cs.KeyboardKey.Null, r);
                Assert.True(seen.Add(r), $"{k} shares {r}");
            }
            Assert.Equal(Raylib_cs.KeyboardKey.Q, InputMapping.ToRaylib(Key.Q));
            Assert.Equal(Raylib_cs.KeyboardKey.Seven, InputMapping.ToRaylib(Key.Alpha7));
            Assert.Equal(Raylib_cs.KeyboardKey.F12, InputMapping.ToRaylib(Key.F12));
        }
    }
}
