using Voltwarden.Engine;

namespace Voltwarden.App
{
    /// <summary>A small lit room with a panel: shows the window layer working before the game has scenes.</summary>
    public static class DemoScene
    {
        public const string Name = "Demo";

        /// <summary>Registers "Demo", and at build index 0 only while nothing else claims it.</summary>
        public static void Register(GameEngine engine)
        {
            engine.Scenes.Register(Name, engine.Scenes.HasBuildIndex(0) ? -1 : 0, Build);
        }

        public static void Build(Scene scene)
        {
        }
    }
}
