using System.Numerics;

namespace Voltwarden.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>The screen centre of a UI object under an active, enabled canvas.</summary>
    partial void LocateUI(SceneObject go, ref Vector2? point)
    {
        if (go.rectTransform is not { } rt || !go.activeInHierarchy) return;
        var canvas = go.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        point = CanvasGeometry.Of(canvas).ScreenRect(rt).center;
    }
}
