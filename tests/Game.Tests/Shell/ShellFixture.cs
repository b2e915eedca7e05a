using System;
using System.IO;
using System.Linq;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Shell;

/// <summary>
/// A headless run of the real shell scenes on a private data folder, with the singletons'
/// statics cleared before and after.
/// </summary>
public abstract class ShellFixture : IDisposable
{
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "vw-shell-" + Guid.NewGuid().ToString("N"));
    protected HeadlessHost host = null!;

    protected ShellFixture()
    {
        ResetStatics();
        Directory.CreateDirectory(dataDir);
    }

    /// <summary>A fresh engine on the same data folder: an app restart.</summary>
    protected HeadlessHost Boot()
    {
        host?.Dispose();
        ResetStatics();
        host = new HeadlessHost(seed: 1, width: 1920, height: 1080, content: typeof(IntroScene).Assembly);
        host.Engine.DataPath = dataDir;
        host.DefaultDelta = 0.02f;
        // The bare lines some behaviours write are debug level; tests still read them.
        host.Log.MinimumLevel = LogLevel.Debug;
        return host;
    }

    protected GameEngine Engine => host.Engine;

    protected static void ResetStatics()
    {
        GameStatics.ResetAll();
    }

    /// <summary>From build index 0 until the loading screen has gone and the menu takes taps.</summary>
    protected void StartApp()
    {
        Boot();
        host.RunScene(0);
        Assert.True(host.StepUntil(() => !IsLoaded("Loading") && StartButton.IsInteractable(), 600), "the menu never became ready");
    }

    /// <summary>The Intro scene on its own, as a return to the menu does it.</summary>
    protected void OpenMenu()
    {
        Boot();
        host.RunScene(IntroScene.Name);
        host.StepSeconds(0.1f);
    }

    protected bool IsLoaded(string scene)
    {
        Engine.MakeCurrent();
        return Engine.Scenes.Loaded.Any(s => s.name == scene);
    }

    protected SceneObject Find(string path)
    {
        Engine.MakeCurrent();
        return Engine.FindPath(path) ?? throw new InvalidOperationException($"No object at '{path}'");
    }

    protected T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{path}'");

    protected Button StartButton => Get<Button>("MenuCanvas/MainPanel/StartButton");

    protected TransitionPanel Panel => TransitionCanvas.instance!.transitionPanel!;

    protected string PanelTitle => Panel.mainText!.text;

    /// <summary>A text the code sets, as the trainee sees it in the language of the run.</summary>
    protected string Shown(string english) => Engine.TextTranslator?.Invoke(english) ?? english;

    /// <summary>From a running field job back to the menu the quickest way a trainee can: let the time run out, then leave from the card.</summary>
    protected void LeaveFieldJob()
    {
        host.StepSeconds(183f);
        host.Tap("ScoreCanvas/FinalScore/Card/Leave");
    }

    protected int LogCount(string fragment) => host.Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        host?.Dispose();
        ResetStatics();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
