using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// WATCH on the results screen's detail: opens the attempt's replay in a window of its own, so the
/// results stay as they were behind it. An attempt played before recordings were kept says so instead.
/// </summary>
public sealed class AttemptWatch : Behaviour
{
    public const string WatchText = "WATCH", NoRecordingText = "No recording to watch";

    public Button? watchButton;
    public Text? noRecording;
    private string attemptId = "";

    /// <summary>How the replay is started; tests put their own here. Takes the data folder and the attempt id.</summary>
    public static Func<string, string, bool> Launch = StartReplayProcess;

    [StaticReset] internal static void ResetStatics() => Launch = StartReplayProcess;

    /// <summary>Shows the detail's WATCH (or its note) for an attempt, making them the first time.</summary>
    public static void Show(AttemptDetailView detail, AttemptRecord a)
    {
        var w = detail.GetComponent<AttemptWatch>() ?? detail.gameObject.AddComponent<AttemptWatch>();
        w.Set(a);
    }

    private void Set(AttemptRecord a)
    {
        if (watchButton == null) Build();
        attemptId = a.Id;
        var path = Replays.PathOf(Engine!.DataPath, a.Id);
        bool recorded = path != null && File.Exists(path);
        watchButton!.gameObject.SetActive(recorded);
        noRecording!.gameObject.SetActive(!recorded);
    }

    private void Build()
    {
        var t = transform;
        watchButton = UiKit.Button(t, "Watch", WatchText, UiKit.TopRight, new Vector2(-36f, -18f), new Vector2(200f, 56f), ShellArt.SafetyOrange, ShellArt.Navy, 26, 16f);
        watchButton.onClick.AddListener(Watch_OnTap);
        noRecording = UiKit.Label(t, "NoRecording", NoRecordingText, 20, ShellArt.SteelLight, TextAnchor.MiddleRight, UiKit.TopRight, new Vector2(-36f, -18f), new Vector2(300f, 56f), bold: true);
        UiKit.ShrinkToFit(noRecording, 14);
    }

    public void Watch_OnTap()
    {
        if (attemptId.Length == 0 || Engine is not { } engine) return;
        if (Launch(engine.DataPath, attemptId)) Log.Info($"Watching attempt {attemptId} in a window of its own");
    }

    private static bool StartReplayProcess(string dataDir, string attemptId)
    {
        // The arguments go to the program as they are, never through a shell.
        var psi = new ProcessStartInfo { UseShellExecute = false };
        string? self = Environment.ProcessPath;
        string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        if (self == null) return false;
        psi.FileName = self;
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && !string.IsNullOrEmpty(entry)) psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("--replay");
        psi.ArgumentList.Add(attemptId);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception || e is IOException || e is InvalidOperationException)
        {
            GameEngine.CurrentLog.Error($"The replay of attempt {attemptId} could not be started: {e.Message}");
            return false;
        }
    }
}
