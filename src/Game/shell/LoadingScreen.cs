using System.Collections;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Start-up: shows the title, loads build index 1 underneath, fades itself out and unloads.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public TweenAlpha? loadingFade;
    public TweenAlpha? whiteFade;

    protected override void Start() => StartCoroutine(Run());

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
}
