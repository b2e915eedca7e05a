using System.Numerics;

namespace Voltwarden.Engine;

public sealed partial class HeadlessHost
{
    // The centre of the object's collider (else of what it draws), as the main camera sees it.
    partial void LocateWorld(SceneObject go, ref Vector2? point)
    {
        var cam = Camera.main;
        if (cam == null || !go.activeInHierarchy) return;
        Bounds b;
        var col = go.GetComponent<Collider>();
        if (col != null && col.enabled) b = col.bounds;
        else if (go.GetComponent<Renderer>() is { } r) b = r.bounds;
        else return;
        var s = cam.WorldToScreenPoint(b.center);
        if (s.Z < cam.nearClipPlane || s.Z > cam.farClipPlane) return;
        if (s.X < 0 || s.Y < 0 || s.X > cam.pixelWidth || s.Y > cam.pixelHeight) return;
        point = new Vector2(s.X, s.Y);
    }
}
