using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>
/// The engine's UI event state: the selected object and what the pointers are over. There is
/// one per engine whether or not a scene adds this component; every instance reads and writes
/// the same engine state.
/// </summary>
[DisallowMultiple]
public sealed class EventSystem : Behaviour
{
    internal PointerRouter? detachedRouter;

    /// <summary>The event system of the engine running on this thread.</summary>
    public static EventSystem? current => GameEngine.Current?.GetSystem<PointerRouter>()?.eventSystem;

    private PointerRouter? Router => detachedRouter ?? gameObject?.engine.GetSystem<PointerRouter>();

    /// <summary>Pointer movement in pixels before a press becomes a drag.</summary>
    public int pixelDragThreshold
    {
        get => Router?.pixelDragThreshold ?? 10;
        set { if (Router is { } r) r.pixelDragThreshold = value; }
    }

    public SceneObject? currentSelectedGameObject
    {
        get { var s = Router?.selected; return s == null ? null : s; }
    }

    public bool alreadySelecting => Router?.selecting ?? false;

    public void SetSelectedGameObject(SceneObject? selected) => Router?.Select(selected, null);

    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? data) => Router?.Select(selected, data);

    /// <summary>Whether the mouse (pointer 0) is over a UI element.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    public bool IsPointerOverGameObject(int pointerId) => Router?.IsOverUI(pointerId) ?? false;

    /// <summary>Every UI graphic under the pointer, topmost first, then the world object picked there if any.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => Router?.RaycastAll(data.position, results);
}
