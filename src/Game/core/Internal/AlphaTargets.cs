using Voltwarden.Engine;

namespace Voltwarden.Internal;

/// <summary>
/// The opacity targets an alpha tween finds on its own object. Reading and writing pick the first
/// present target in different orders, as the platform tweens always have.
/// </summary>
internal struct AlphaTargets
{
    public Material? mat;
    public SpriteRenderer? sr;
    public Image? img;
    public RawImage? raw;
    public Text? text;
    public CanvasGroup? canvas;

    public static AlphaTargets Find(SceneObject go)
    {
        var t = new AlphaTargets
        {
            sr = go.GetComponent<SpriteRenderer>(),
            img = go.GetComponent<Image>(),
            text = go.GetComponent<Text>(),
            raw = go.GetComponent<RawImage>(),
            canvas = go.GetComponent<CanvasGroup>(),
        };
        // A sprite renderer is also a renderer; its colour, not a material, carries its alpha.
        if (t.sr == null) t.mat = go.GetComponent<Renderer>()?.material;
        return t;
    }

    public readonly float Read()
    {
        if (canvas != null) return canvas.alpha;
        if (sr != null) return sr.color.a;
        if (img != null) return img.color.a;
        if (text != null) return text.color.a;
        if (raw != null) return raw.color.a;
        if (mat != null) return mat.color.a;
        return 1f;
    }

    public readonly void Write(float a)
    {
        if (canvas != null) canvas.alpha = a;
        else if (sr != null) sr.color = sr.color.WithAlpha(a);
        else if (mat != null) mat.color = mat.color.WithAlpha(a);
        else if (img != null) img.color = img.color.WithAlpha(a);
        else if (raw != null) raw.color = raw.color.WithAlpha(a);
        else if (text != null) text.color = text.color.WithAlpha(a);
    }
}
