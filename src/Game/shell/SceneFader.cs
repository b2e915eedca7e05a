using System.Collections;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Persistent scene loader. Loads run on this object so that they survive the teardown of the
/// scene that asked for them. There is no fade: the transition panel covers the change.
/// </summary>
public sealed class SceneFader : Behaviour
{
    public static SceneFader? instance;
    [StaticReset] internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    public static void LoadScene(string sceneToLoad)
    {
        var fader = instance;
        if (fader == null || !fader.isActiveAndEnabled)
        {
            // Scenes started on their own (tests, tools) have no loader yet; load directly.
            GameEngine.Require().Log.Warning($"No scene fader is running; loading '{sceneToLoad}' directly");
            SceneManager.LoadScene(sceneToLoad, LoadSceneMode.Single);
            return;
        }
        fader.StartCoroutine(fader.Load(sceneToLoad));
    }

    private IEnumerator Load(string sceneToLoad)
    {
        SceneManager.LoadScene(sceneToLoad, LoadSceneMode.Single);
        yield return null;
    }
}
