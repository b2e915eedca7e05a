using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Drag-to-move for an object in the world: it follows the pointer's height on a fixed screen
/// column (x 540), a little nearer the camera than where it stands.
/// </summary>
public sealed class scrollUpDown : Behaviour
{
    private float dragY = -9999f;
    private float mouseInitY;

    protected override void OnMouseDown() => mouseInitY = Input.mousePosition.Y;

    protected override void OnMouseDrag()
    {
        var cam = Camera.main;
        if (cam == null) return;
        dragY = Input.mousePosition.Y;
        transform.position = cam.ScreenToWorldPoint(new Vector3(540f, dragY - 900f, transform.position.Z - 0.8f));
    }
}
