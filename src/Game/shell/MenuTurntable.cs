using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Turns its object slowly about the world's up axis.</summary>
public sealed class MenuTurntable : Behaviour
{
    public float degreesPerSecond = 15f;

    protected override void Update() => transform.RotateWorld(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}
