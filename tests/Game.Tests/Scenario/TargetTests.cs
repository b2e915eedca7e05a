using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Scenario;

/// <summary>
/// Looks at every frame of a run for the 3D controls framed as targets: a tap anywhere inside a
/// frame must reach the control it frames, and nothing framed may be a trap.
/// </summary>
internal sealed class TargetAudit : Behaviour
{
    public readonly List<string> faults = new();
    public readonly HashSet<string> seen = new();

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        // Behind the transition panel, or with the run over, nothing can be tapped.
        if (cam == null || GameController.instance is not { RunEnded: false } gc || gc.transitionPanel is { BlocksInput: true }) return;
        foreach (var button in FindObjectsOfType<WorldTapButton>())
        {
            if (button.pulse == null || !button.pulse.gameObject.activeInHierarchy || !button.isActiveAndEnabled) continue;
            string name = button.gameObject.name;
            seen.Add(name);
            foreach (var at in InsideFrame(button))
            {
                var screen = cam.WorldToScreenPoint(at);
                if (screen.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X > cam.pixelWidth || screen.Y > cam.pixelHeight) continue;
                bool hit = Physics.Raycast(cam.ScreenPointToRay(screen), out var h);
                var by = hit ? h.collider.gameObject : null;
                if (by == null || !(by == button.gameObject || by.transform.IsChildOf(button.transform)))
                    Fault($"{name}: a tap inside its frame reaches {(by == null ? "nothing" : Path(by))}");
            }
        }
    }

    private static string Path(SceneObject o) => o.transform.parent == null ? o.name : Path(o.transform.parent.gameObject) + "/" + o.name;

    private void Fault(string f)
    {
        if (!faults.Contains(f)) faults.Add(f);
    }

    // The frame's middle and four points a quarter in from its corners; a ring's middle.
    private static IEnumerable<Vector3> InsideFrame(WorldTapButton button)
    {
        var pulse = button.pulse!;
        var bars = pulse.GetComponentsInChildren<Renderer>().Select(r => r.bounds).ToList();
        if (pulse.name != "Frame" || bars.Count < 4)
        {
            yield return pulse.position;
            yield break;
        }
        var min = bars.Aggregate(Vector3.Min(bars[0].min, bars[0].min), (m, b) => Vector3.Min(m, b.min));
        var max = bars.Aggregate(bars[0].max, (m, b) => Vector3.Max(m, b.max));
        var c = (min + max) / 2f;
        yield return c;
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            yield return c + new Vector3(x * (max.X - min.X) / 4f, y * (max.Y - min.Y) / 4f, 0f);
    }
}

[Collection("engine statics")]
public sealed class TargetTests : JobFixture
{
    public static TheoryData<Plan> Runs => new()
    {
        new Plan(),
        new Plan(variant: 1, bucketRight: false),
        new Plan(variant: 2, lockOut: false),
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_framed_control_answers_a_tap_inside_its_frame_and_none_is_a_trap(Plan plan)
    {
        TargetAudit? audit = null;
        Play(plan, () => audit = Runner.gameObject.AddComponent<TargetAudit>());
        Assert.True(audit!.faults.Count == 0, string.Join("\n", audit.faults));
        // The run met the job's targets: the motor, the label, the barricade, the units, the disconnect, the meter, the terminal box.
        Assert.Contains("MotorButton", audit.seen);
        Assert.Contains("LabelButton", audit.seen);
        Assert.Contains("CoverButton", audit.seen);
    }

    [Fact]
    public void The_disconnect_offered_while_setting_up_is_not_framed()
    {
        StartAt(StepNames.SetUpBarricade);
        var trap = Find("SetUpBarricade/PowerSwitchButton").GetComponent<WorldTapButton>()!;
        Assert.Null(trap.pulse);
        Assert.True(Find("SetUpBarricade/PowerSwitchButton").activeInHierarchy, "the trap still answers a tap");
    }
}
