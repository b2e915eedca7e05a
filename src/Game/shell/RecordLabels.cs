using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Menu label showing the stored best time of the step-driven job ("--:--" for none).</summary>
public sealed class SetBestTimeLabel : Behaviour
{
    protected override void Start() => UpdateLabel();

    public void UpdateLabel()
    {
        float t = PlayerRecords.BestTime();
        long minutes = (long)Math.Floor(t / 60.0);
        long seconds = (long)Math.Floor(t - minutes * 60.0);
        GameEngine.Require().Log.Debug($"{minutes} {seconds}");
        var label = GetComponent<Text>();
        if (label != null) label.text = PlayerRecords.FormatTime(t);
    }
}

/// <summary>Menu label showing the stored number of safely completed jobs.</summary>
public sealed class SetSafeWorkerLabel : Behaviour
{
    protected override void Start() => UpdateLabel();

    public void UpdateLabel()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = PlayerRecords.SafeWorkers().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
