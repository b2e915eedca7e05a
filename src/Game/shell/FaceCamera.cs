using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Turns its object every frame so that its forward axis points at a target, world up kept up.</summary>
public sealed class FaceCamera : Behaviour
{
    public SceneObject? targetCam;

    public void SetTarget(SceneObject? target) => targetCam = target;

    protected override void Update()
    {
        if (targetCam == null) return;
        var to = targetCam.transform.position - transform.position;
        // Standing exactly on the target leaves no direction to face.
        if (to.LengthSquared() < 1e-10f) return;
        transform.rotation = MathUtil.LookRotation(to, Vector3.UnitY);
    }
}
