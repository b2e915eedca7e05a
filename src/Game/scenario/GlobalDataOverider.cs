using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Test aid: when switched on, forces the record's flags every frame so any later step can be
/// played with a chosen history. The scenario, motor number and glove class are never forced.
/// </summary>
public sealed class GlobalDataOverider : Behaviour
{
    public bool overrideGlobal;
    public bool choseCorrectBucket;
    public bool choseCorrectSuit;
    public bool choseCorrectHelmet;
    public bool choseCorrectGloves;
    public bool noSuitIssues;
    public bool noGloveIssues;
    public bool noProtectorIssues;
    public bool interruptedBucket;
    public bool lockedOutBucket;
    public bool wearingHood;

    protected override void Update()
    {
        if (!overrideGlobal) return;
        GlobalData.choseCorrectBucket = choseCorrectBucket;
        GlobalData.choseCorrectSuit = choseCorrectSuit;
        GlobalData.choseCorrectHelmet = choseCorrectHelmet;
        GlobalData.choseCorrectGloves = choseCorrectGloves;
        GlobalData.noSuitIssues = noSuitIssues;
        GlobalData.noGloveIssues = noGloveIssues;
        GlobalData.noProtectorIssues = noProtectorIssues;
        GlobalData.interruptedBucket = interruptedBucket;
        GlobalData.lockedOutBucket = lockedOutBucket;
        GlobalData.wearingHood = wearingHood;
    }
}
