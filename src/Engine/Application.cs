using System;
using System.IO;

namespace Voltwarden.Engine
{
    public sealed partial class GameEngine
    {
        private string? dataPath;

        /// <summary>The persistent data folder (preferences, log, request cache, screenshots).</summary>
        public string DataPath
        {
            get => dataPath ??= Path.Combine(Path.GetTempPath(), "voltwarden-" + Environment.ProcessId);
            set => dataPath = value;
        }

        /// <summary>Set when the game asks to quit; hosts end their loop.</summary>
        public bool QuitRequested { get; private set; }

        public void RequestQuit() => QuitRequested = true;
    }

    /// <summary>Application facts and services as game code reaches them.</summary>
    public static class Application
    {
        public static string persistentDataPath
        {
            get
            {
                var p = GameEngine.Require().DataPath;
                Directory.CreateDirectory(p);
                return p;
            }
        }

        public static string productName => "Voltwarden";
        public static string version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        public static bool isEditor => false;
        public static void Quit() => GameEngine.Require().RequestQuit();
    }
}
