using System;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib
{
    /// <summary>Sound through raylib's audio device; silent (and says so once) where no device exists.</summary>
    public sealed class RaylibAudioOutput : IDisposable
    {
        private readonly GameEngine engine;
        public bool DeviceReady { get; }

        private RaylibAudioOutput(GameEngine engine, bool ready)
        {
            this.engine = engine;
            DeviceReady = ready;
        }

        public static RaylibAudioOutput Open(GameEngine engine, bool tryDevice = true)
        {
            bool ready = false;
            if (tryDevice)
            {
                RL.Raylib.InitAudioDevice();
                ready = RL.Raylib.IsAudioDeviceReady();
            }
            if (!ready) engine.Log.Warning("Audio device unavailable; running silent");
            return new RaylibAudioOutput(engine, ready);
        }

        public void Dispose()
        {
            if (DeviceReady) RL.Raylib.CloseAudioDevice();
        }
    }
}
