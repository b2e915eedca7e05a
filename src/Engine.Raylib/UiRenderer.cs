using System;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib
{
    /// <summary>The UI pass: the canvases' draw list in paint order.</summary>
    internal sealed class UiRenderer : IDisposable
    {
        private readonly GameEngine engine;
        private readonly TextureCache textures;
        private readonly FontSet fonts;

        public UiRenderer(GameEngine engine, TextureCache textures, FontSet fonts)
        {
            this.engine = engine; this.textures = textures; this.fonts = fonts;
        }

        public void Draw() { }

        public void Dispose() { }
    }
}
