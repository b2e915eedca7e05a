using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Kelvaro.Net;
using Voltwarden.Engine;

namespace Voltwarden.Tests.Platform;

/// <summary>A headless engine on a private data folder, with the client's settings read from a real settings file.</summary>
public sealed class PlatformFixture : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "vw-platform-" + Guid.NewGuid().ToString("N")[..10]);
    public HeadlessHost Host { get; }
    public List<AWSResponseModel> Responses { get; } = new();
    public List<double> ResponseTimes { get; } = new();

    public PlatformFixture(IDictionary<string, object>? settings = null)
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost();
        Host.Engine.DataPath = DataDir;
        WriteSettings(settings ?? new Dictionary<string, object>());
        AWSWrapper.onApiCallFinished += Collect;
    }

    public GameEngine Engine => Host.Engine;
    public EngineLog Log => Host.Log;
    public double Now => Engine.Time.timeAsDouble;
    public string CachePath => Path.Combine(DataDir, "request-cache.json");

    public void WriteSettings(IDictionary<string, object> values)
    {
        File.WriteAllText(DataFolders.SettingsFile(DataDir), System.Text.Json.JsonSerializer.Serialize(values));
        Engine.MakeCurrent();
        AWSWrapper.ApplySettings(AppSettings.ForDataDir(DataDir, Log));
    }

    private void Collect(AWSResponseModel r)
    {
        Responses.Add(r);
        ResponseTimes.Add(Now);
    }

    /// <summary>Steps frames, giving the network a moment between them, until the condition holds.</summary>
    /// <param name="settle">Before each frame, let requests in flight finish (for timing checks: game time must not run ahead of a loaded machine's network).</param>
    public bool StepUntil(Func<bool> condition, float dt = 0.05f, int maxFrames = 2000, bool settle = false)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Engine.MakeCurrent();
            if (condition()) return true;
            var pump = Engine.WebRequests;
            for (int wait = 0; settle && wait < 500 && pump.Outstanding > pump.ReadyCount; wait++) Thread.Sleep(1);
            Host.Step(dt);
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        AWSWrapper.onApiCallFinished -= Collect;
        Host.Dispose();
        // Back to the defaults for the next test.
        using (var log = new EngineLog { ToStandardError = false })
            AWSWrapper.ApplySettings(new AppSettings(Path.Combine(DataDir, "none.json"), log));
        APIErrorMessages.UnInit();
        GenerateUUID.uuid = "";
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
