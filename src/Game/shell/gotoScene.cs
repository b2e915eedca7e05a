using System.Collections;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Button helper that loads a scene after a delay. The wait runs on this component, so it is lost
/// if the button goes away first.
/// </summary>
public sealed class gotoScene : Behaviour
{
    public float delay = 0.5f;

    public void setDelay(float delayTime) => delay = delayTime;

    public void newSceneDelay1(string sceneName) => StartCoroutine(cs(sceneName, delay));

    public IEnumerator cs(string sn, float dl)
    {
        yield return new WaitForSeconds(dl);
        SceneManager.LoadScene(sn, LoadSceneMode.Single);
    }
}
