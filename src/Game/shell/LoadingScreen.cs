using System;
using System.Collections;
using System.IO;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Start-up: shows the title, loads build index 1 underneath, fades itself out and unloads.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public TweenAlpha? loadingFade;
    public TweenAlpha? whiteFade;

    protected override void Start()
    {
        ReadMenuTextsAhead(Engine!);
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(1f);
        if (whiteFade != null) whiteFade.PlayReverse_FromBeginning();
        yield return new WaitForSeconds(1f);
        var load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        while (!load.isDone) yield return null;
        // The menu owns the frame from here: anything made later belongs to it, not to this scene.
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            var s = SceneManager.GetSceneAt(i);
            if (s.buildIndex == 1) { SceneManager.SetActiveScene(s); break; }
        }
        if (loadingFade != null) loadingFade.PlayReverse_FromBeginning();
        yield return new WaitForSeconds(1f);
        SceneManager.UnloadSceneAsync(0);
    }

    /// <summary>
    /// Reads the menu's text files on a worker while the title shows. The first reading of each kind
    /// of file makes and compiles its reader, and the second its copying of built-in texts: the
    /// frame that builds the menu paid for both. A stand-in engine does the reading, with preferences
    /// of its own that never touch the disk; only its warnings reach the log, which reports each
    /// problem of a file once whichever engine meets it first.
    /// </summary>
    private static void ReadMenuTextsAhead(GameEngine engine)
    {
        string language = TraineeLanguage.Code(engine), dataDir = engine.DataPath;
        var log = engine.Log;
        System.Threading.Tasks.Task.Run(() =>
        {
            using var quiet = new EngineLog { ToStandardError = false, MinimumLevel = LogLevel.Warning };
            quiet.LineWritten += line => log.Write(line.Level, line.Message);
            try
            {
                using var e = new GameEngine(0, quiet) { DataPath = dataDir };
                e.Prefs = new PreferencesStore(Path.Combine(dataDir, "texts-ahead-" + Environment.ProcessId, "none.json"), quiet) { ReadOnly = true };
                for (int i = 0; i < 2; i++)
                {
                    ContentFiles.Load(e, MenuTexts.FileName, () => new MenuTexts(), language);
                    ContentFiles.Load(e, AttemptsTexts.FileName, () => new AttemptsTexts(), language);
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException) { log.Debug($"Reading the menu's texts ahead stopped: {ex.Message}"); }
        });
    }
}
