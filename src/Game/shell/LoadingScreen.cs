using System.Collections;
using System.Collections.Generic;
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
        // The menu's first 3D picture waits a frame, while this screen still covers it: the frame
        // that builds the menu and the one that first draws it then each stay short.
        var scenes = Engine!.Scenes;
        var held = new List<Camera>();
        void Hold(Scene scene, LoadSceneMode mode)
        {
            if (scene.buildIndex != 1) return;
            foreach (var root in scene.GetRootGameObjects())
                foreach (var c in root.GetComponentsInChildren<Camera>())
                    if (c.enabled) { c.enabled = false; held.Add(c); }
        }
        scenes.sceneLoaded += Hold;
        var load = SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        try { while (!load.isDone) yield return null; }
        finally
        {
            scenes.sceneLoaded -= Hold;
            foreach (var c in held) if (c != null) c.enabled = true;
        }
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
    /// frame that builds the menu paid for both. A stand-in engine does the reading; the log reports
    /// each problem of a file once whichever engine meets it first.
    /// </summary>
    private static void ReadMenuTextsAhead(GameEngine engine)
    {
        // A stand-in running this screen has nothing to read ahead for.
        if (StandInEngine.IsStandIn(engine)) return;
        string language = TraineeLanguage.Code(engine);
        System.Threading.Tasks.Task.Run(() => StandInEngine.Run(engine.Log, engine.DataPath, "menu texts read ahead", e =>
        {
            for (int i = 0; i < 2; i++)
            {
                ContentFiles.Load(e, MenuTexts.FileName, () => new MenuTexts(), language);
                ContentFiles.Load(e, AttemptsTexts.FileName, () => new AttemptsTexts(), language);
            }
        }));
    }
}
