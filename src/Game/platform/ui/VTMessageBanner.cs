using System.Collections;
using Voltwarden.Engine;

namespace Kelvaro.Vintari.UI;

/// <summary>A short notice with a localised headline and a localised or literal second line.</summary>
public class VTMessageBanner : Behaviour
{
    public SimplePanel? thisPanel;
    public Text? mainTextLabel;
    public Text? subTextLabel;
    public KVTLocalizedText? main;
    public KVTLocalizedText? sub;
    public float showTime = 3f;

    public void ShowMessage(string mainTextKey, string subTextKey, bool autoHide, bool useKeyForSub)
    {
        if (main) main!.SetKey(mainTextKey);
        if (useKeyForSub)
        {
            if (sub)
            {
                sub!.suppress = false;
                sub.SetKey(subTextKey);
            }
        }
        else
        {
            if (sub) sub!.suppress = true;
            if (subTextLabel) subTextLabel!.text = subTextKey ?? "";
        }
        if (!thisPanel)
        {
            Log.Warning($"Message banner '{transform.Path}' has no panel; '{mainTextKey}' not shown");
            return;
        }
        thisPanel!.Show();
        // Each timer runs to its end: a newer message does not restart the clock.
        if (autoHide) StartCoroutine(HideAfter(showTime));
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Hide();
    }

    public void Hide()
    {
        if (thisPanel) thisPanel!.Hide();
    }
}
