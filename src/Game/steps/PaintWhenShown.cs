using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Gives an image its picture the first time the image is shown. A step builds many pictures of
/// which a trainee sees one or two (one defect of a garment's list is drawn), and painting them
/// all while the step loads stalls that frame.
/// </summary>
public sealed class PaintWhenShown : Behaviour
{
    private Image? image;
    private Func<Sprite>? paint;

    public void Set(Image target, Func<Sprite> picture) { image = target; paint = picture; }

    protected override void OnEnable()
    {
        if (image == null || paint == null) return;
        image.sprite = paint();
        paint = null;
    }
}
