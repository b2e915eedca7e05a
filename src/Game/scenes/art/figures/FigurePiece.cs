using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// One PPE piece of a figure. Its meshes hang on the joints they cover (so the clips move them
/// with the body) rather than below this object; switching this object on or off shows or hides
/// all of them, so a job can treat the piece as one object.
/// </summary>
public sealed class FigurePiece : Behaviour
{
    /// <summary>The meshes of this piece, each a child of a joint.</summary>
    // Not read-only, so that a copy of the figure gets its own parts re-pointed.
    public List<SceneObject> parts = new();
    /// <summary>Cuffs that must stay outside whatever sleeve is worn: widened over a suit's thicker sleeves.</summary>
    internal List<Transform> overSleeve = new();

    internal void FitSleeve(float width)
    {
        foreach (var t in overSleeve) if (t) t.localScale = new System.Numerics.Vector3(width, 1f, width);
    }

    protected override void OnEnable() => Show(true);
    protected override void OnDisable() => Show(false);

    /// <summary>Skin this piece covers wholly, hidden while it is worn (a job may switch pieces on and off one by one).</summary>
    internal List<SceneObject> covers = new();

    internal void Show(bool on)
    {
        foreach (var p in parts) if (p) p.SetActive(on);
        foreach (var c in covers) if (c) c.SetActive(!on);
    }
}
