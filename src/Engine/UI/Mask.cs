namespace Voltwarden.Engine;

/// <summary>Clips the children to this object's rectangle, in drawing and for pointer hits; the object's own graphic is the mask.</summary>
[DisallowMultiple]
public sealed class Mask : Behaviour
{
    /// <summary>Draw the mask's own graphic (it still takes hits when hidden).</summary>
    public bool showMaskGraphic = true;
    public RectTransform? rectTransform => transform as RectTransform;
}

/// <summary>Clips the children to this object's rectangle, without needing a graphic.</summary>
[DisallowMultiple]
public sealed class RectMask2D : Behaviour
{
    public RectTransform? rectTransform => transform as RectTransform;
}
