using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The MCC answers the trainee's decisions: the chosen unit's disconnect handle drops to OFF when
/// the switch is thrown (and the motor coasts to a stop if that unit is the one feeding it), its
/// door swings open with the bucket, and a retry puts everything back.
/// </summary>
public sealed class FieldStage : Behaviour
{
    public GameLogic? logic;
    public MccUnitArt[] units = System.Array.Empty<MccUnitArt>();
    public pulleyAnimation? pulley;
    public Vector3 motorView, motorViewEuler;

    protected override void Start()
    {
        if (logic == null) return;
        logic.Decided += OnDecision;
        Restore();
    }

    protected override void OnDestroy()
    {
        if (logic != null) logic.Decided -= OnDecision;
    }

    private MccUnitArt? Chosen => logic != null && logic.sourceSelected >= 1 && logic.sourceSelected <= units.Length ? units[logic.sourceSelected - 1] : null;

    private void OnDecision(Decision d)
    {
        switch (d.action)
        {
            case "run": Restore(); break;
            case "switch":
                if (Chosen is { } u) SiteArt.SetHandle(u, true);
                if (logic!.sourceSelected == GameLogic.RightSource) pulley?.turnOff();
                break;
            case "hazard" when d.detail == GameLogic.HazardShockMotor && logic!.mainCamera != null:
                // The motor is out of the MCC view; look at it while the worker recoils there.
                Animate.MoveTo(logic.mainCamera.gameObject, Animate.Hash("position", motorView, "time", 0.6f));
                Animate.RotateTo(logic.mainCamera.gameObject, Animate.Hash("rotation", motorViewEuler, "time", 0.6f));
                break;
            case "advance" when logic!.step == 19:
                if (Chosen is { } open)
                    Animate.RotateTo(open.door.gameObject, Animate.Hash("rotation", new Vector3(0f, -105f, 0f), "time", 1.2f, "islocal", true, "delay", 2f));
                break;
        }
    }

    private void Restore()
    {
        foreach (var u in units)
        {
            SiteArt.SetHandle(u, false);
            Animate.Stop(u.door.gameObject);
            u.door.localRotation = Quaternion.Identity;
        }
        pulley?.turnOn();
    }
}
