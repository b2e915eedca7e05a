using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The stage is framed for a 16:9 window, as the letterboxed menu is. On a narrower window the
/// camera widens its view so the stage keeps its place beside the menu instead of sliding under it.
/// </summary>
public sealed class KeepDesignWidth : Behaviour
{
    public float designFieldOfView = 50f;
    public float designAspect = 16f / 9f;

    protected override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        float aspect = cam.aspect;
        if (!(aspect > 0f) || aspect >= designAspect) { cam.fieldOfView = designFieldOfView; return; }
        float half = designFieldOfView * 0.5f * MathF.PI / 180f;
        cam.fieldOfView = 2f * MathF.Atan(MathF.Tan(half) * designAspect / aspect) * 180f / MathF.PI;
    }
}
