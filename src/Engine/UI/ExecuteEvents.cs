/*
 * Delivers UI events to components through typed delegates, one per handler interface. Execute
 * serves a single object, while ExecuteHierarchy first uses GetEventHandler to pick the nearest
 * object, going upwards, that can take the event and then runs Execute on that one alone. Both
 * paths judge a component by Receives, so a disabled or destroyed handler neither gets the event
 * nor stops the search.
 */
using System;
using System.Collections.Generic;

namespace Voltwarden.Engine;

/// <summary>Delivers a UI event to the handlers of an object, or of the first object up its parent chain that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The pointer delegates cast the data, so they must be given a PointerEventData; with any
    /// other kind the cast throws, and Execute logs that for each handler.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, d) => h.OnDeselect(d);

    /// <summary>
    /// A component that is not a Behaviour has no enabled state to check, so it only has to be
    /// undestroyed.
    /// </summary>
    private static bool Receives(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Whether the object has a live, enabled handler of this kind.</summary>
    public static bool CanHandle<T>(SceneObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || !go.activeInHierarchy) return false;
        foreach (var c in go.Components) if (c is T && Receives(c)) return true;
        return false;
    }

    /// <summary>Run the event on every handler of this object; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        bool any = false;
        var list = ListPool<Component>.Get();
        try
        {
            // Handlers may add or remove components while they run, so the loop walks a pooled
            // copy.
            list.AddRange(target.Components);
            foreach (var c in list)
            {
                // Checked just before each call, so a handler that an earlier one disabled or
                // destroyed is skipped.
                if (c is not T h || !Receives(c)) continue;
                // Set before the call, so a handler that throws still counts as having received
                // the event.
                any = true;
                try { functor(h, data); }
                catch (Exception e)
                {
                    // Logging here instead of rethrowing lets the remaining handlers run.
                    target.engine.Log.Exception(e, $"{typeof(T).Name} of {c.GetType().Name} on '{target.transform.Path}' failed");
                }
            }
        }
        finally { ListPool<Component>.Release(list); }
        return any;
    }

    /// <summary>The first object at or above <paramref name="start"/> that handles the event.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        // The search includes the start object. For a label without a click handler under a
        // button, a click search from the label returns the button.
        for (var t = start?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    /// <summary>Run the event on the first object up the chain that handles it; that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var go = GetEventHandler<T>(root);
        if (go != null) Execute(go, data, functor);
        return go;
    }

    /// <summary>
    /// Fills the list from the object itself up to its root, dropping earlier contents; a null
    /// object leaves it empty.
    /// </summary>
    internal static void Chain(SceneObject? go, List<SceneObject> into)
    {
        into.Clear();
        for (var t = go?.transform; t != null; t = t.parent) into.Add(t.sceneObject);
    }
}
