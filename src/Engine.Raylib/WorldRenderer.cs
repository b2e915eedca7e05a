using System;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib
{
    /// <summary>The 3D pass: the scene from the main camera with the lighting shader.</summary>
    internal sealed class WorldRenderer : IDisposable
    {
        private readonly GameEngine engine;
        private readonly TextureCache textures;
        private readonly FontSet fonts;

        public WorldRenderer(GameEngine engine, TextureCache textures, FontSet fonts)
        {
            this.engine = engine; this.textures = textures; this.fonts = fonts;
        }

        public void Draw()
        {
            RL.Raylib.ClearBackground(new RL.Color(30, 34, 40, 255));
        }

        public void EndFrame() { }

        public void Dispose() { }
    }
}
