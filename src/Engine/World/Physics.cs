/*
 * Finds the colliders a world ray hits and, from a screen point, the object under the pointer.
 * Both query loops walk the current engine's collider list, filter by Hittable and layer, then run
 * each shape's own test. WorldPicker makes its engine current first, because Camera.main and
 * Physics look the engine up through GameEngine instead of taking it as an argument.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// Ray queries against the colliders of the engine running on this thread: enabled colliders on
/// active objects whose layer is in the mask; triggers count.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Every bit except bit 2. The queries default to AllLayers, so a caller must pass this mask to
    /// skip that layer.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 2;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        bool found = false;
        foreach (var c in WorldSystem.Of(GameEngine.Require()).colliders)
        {
            // Layer numbers wrap into 0 to 31, so layer 33 would test bit 1.
            if (!c.Hittable || (layerMask & (1 << (c.owner.layer & 31))) == 0) continue;
            // The strict comparison keeps the collider listed first when two hits are equally far.
            if (c.Raycast(ray, out var h, maxDistance) && (!found || h.distance < hit.distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RaycastHit>();
        foreach (var c in WorldSystem.Of(GameEngine.Require()).colliders)
        {
            if (!c.Hittable || (layerMask & (1 << (c.owner.layer & 31))) == 0) continue;
            if (c.Raycast(ray, out var h, maxDistance)) list.Add(h);
        }
        // List.Sort is not stable, so hits at equal distance come in no fixed order.
        list.Sort((a, b) => a.distance.CompareTo(b.distance));
        return list.ToArray();
    }
}

/// <summary>Pointer routing asks this for the object under a screen point: the nearest collider hit by the main camera's ray.</summary>
public sealed class WorldPicker : IWorldPicker
{
    private readonly GameEngine engine;

    public WorldPicker(GameEngine engine) { this.engine = engine; }

    public SceneObject? Pick(Vector2 screenPoint)
    {
        // Kept so that the finally block can put it back, on the early return without a camera
        // too.
        var previous = GameEngine.Current;
        engine.MakeCurrent();
        try
        {
            var cam = Camera.main;
            if (cam == null) return null;
            var ray = cam.ScreenPointToRay(screenPoint);
            // The ray starts on the near plane, so that distance comes off the far one: 500 and
            // 0.1 give 499.9. It is measured along the ray, so towards the screen's edges it
            // reaches less depth than the far plane.
            float reach = MathF.Max(cam.farClipPlane - cam.nearClipPlane, 0f);
            return Physics.Raycast(ray, out var hit, reach, Physics.DefaultRaycastLayers) ? hit.collider.gameObject : null;
        }
        finally { previous?.MakeCurrent(); }
    }
}
