namespace Voltwarden.Engine;

public enum LightType { Spot, Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. Directional lights shine along the transform's forward from infinitely far; spot
/// lights from their position along forward within a cone of <see cref="spotAngle"/> degrees
/// (the full cone), fading out towards <see cref="range"/>; point lights in every direction.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    /// <summary>Kept for scene data; the window draws no shadows.</summary>
    public LightShadows shadows = LightShadows.None;

    internal override void OnAttached() => WorldSystem.Add(WorldSystem.Of(owner.engine).lights, this);
    internal override void OnDetached() => WorldSystem.Remove(WorldSystem.Of(owner.engine).lights, this);
}
