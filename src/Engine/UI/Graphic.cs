using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>Something drawn on a canvas that can take pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether this graphic takes pointer hits (and so shields what lies below it).</summary>
    public bool raycastTarget = true;

    // Set by a selectable's colour transition and a toggle's check mark; kept apart from color
    // so a transition never overwrites the colour the scene chose.
    internal Color transitionTint = Color.white;
    internal float crossFadeAlpha = 1f;

    // The draw list hands this back while nothing about the graphic's drawing changes.
    internal UiDrawCommand? drawCommand;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>color.a times every canvas group's alpha above.</summary>
    public float effectiveAlpha => color.a * transitionTint.a * crossFadeAlpha * CanvasGroup.EffectAt(transform).alpha;

    /// <summary>The colour as drawn: tint and fades applied.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * transitionTint;
            c.a = effectiveAlpha;
            return c;
        }
    }

    /// <summary>Fade the alpha toward a value; this layer applies it at once.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => crossFadeAlpha = alpha;

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) => transitionTint = useAlpha ? target : target.WithAlpha(transitionTint.a);

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Whether a screen pixel hits this graphic's own shape (the rectangle by default).</summary>
    internal virtual bool HitsShape(Rect screenRect, Vector2 screenPoint) => screenRect.Contains(screenPoint);
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Named fill origins (the value stored in <see cref="Image.fillOrigin"/>).</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }
public enum OriginVertical { Bottom = 0, Top = 1 }
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>A sprite, or a plain (optionally rounded) panel when it has none.</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set (a sprite-swap transition).</summary>
    public Sprite? overrideSprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public float fillAmount = 1f;
    public bool fillCenter = true;
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units, for panels drawn without a sprite.</summary>
    public float cornerRadius;
    public float pixelsPerUnitMultiplier = 1f;

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Image() { }

    /// <summary>Size the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is { } s && rectTransform is { } rt) rt.SetSizeWithCurrentAnchors(s.size);
    }
}

/// <summary>A texture drawn as it is; <see cref="uvRect"/> picks the part shown (0..1, origin bottom-left).</summary>
public class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
