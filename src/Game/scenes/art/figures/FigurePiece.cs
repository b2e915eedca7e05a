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
    public readonly List<SceneObject> parts = new();

    protected override void OnEnable() => Show(true);
    protected override void OnDisable() => Show(false);

    internal void Show(bool on)
    {
        foreach (var p in parts) if (p) p.SetActive(on);
    }
}
