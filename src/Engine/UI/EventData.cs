using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { currentEventSystem = eventSystem; }
    public EventSystem? currentEventSystem { get; }
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public SceneObject? selectedObject
    {
        get => currentEventSystem?.currentSelectedGameObject;
        set => currentEventSystem?.SetSelectedGameObject(value);
    }
}

/// <summary>What a pointer hit: the object, where, and on which layer.</summary>
public struct RaycastResult
{
    public SceneObject? gameObject;
    public Vector2 screenPosition;
    /// <summary>Sorting order of the canvas hit; world hits come after every canvas.</summary>
    public int sortingOrder;
    /// <summary>True for a UI hit, false for an object of the 3D world.</summary>
    public bool isUI;
    public bool isValid => gameObject != null;
}

/// <summary>One pointer's state as handlers see it. Positions are screen pixels, y up.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public InputButton button;
    public SceneObject? pointerEnter;
    public SceneObject? pointerPress;
    public SceneObject? lastPress;
    public SceneObject? rawPointerPress;
    public SceneObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public Vector2 scrollDelta;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public readonly List<SceneObject> hovered = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position}, press {pointerPress?.name}, drag {pointerDrag?.name}, dragging {dragging}";
}
