using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// The root of a UI tree. A root canvas lays its rectangle out at <see cref="referenceResolution"/>
/// with its bottom-left corner at the world origin, so canvas units are the world units of every
/// UI object under it; the whole canvas is then scaled uniformly to the screen and centred
/// (letterboxed). A nested canvas belongs to its root's layout; with <see cref="overrideSorting"/>
/// it draws (and takes pointer hits) in its own <see cref="sortingOrder"/>.
/// </summary>
[DisallowMultiple]
public sealed class Canvas : Behaviour
{
    private int order;
    private bool ownSorting;

    public Vector2 referenceResolution = new(1920f, 1080f);

    public bool overrideSorting { get => ownSorting; set { if (ownSorting != value) { ownSorting = value; Changed(); } } }

    public int sortingOrder { get => order; set { if (order != value) { order = value; Changed(); } } }

    private void Changed() { if (owner != null) owner.engine.UiChanged(); }

    /// <summary>The outermost canvas above (or at) this one.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool isRootCanvas => ReferenceEquals(rootCanvas, this);

    /// <summary>Canvas units to screen pixels for the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            var screen = ScreenOf(this);
            return ScaleFor(root.referenceResolution, screen);
        }
    }

    internal static float ScaleFor(Vector2 reference, Vector2 screen)
    {
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    internal static Vector2 ScreenOf(Component c)
    {
        var s = c.gameObject.engine.Screen;
        return new Vector2(s.width, s.height);
    }

    public RectTransform? rectTransform => transform as RectTransform;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        ApplyLayout();
    }

    protected internal override void OnEnable()
    {
        ApplyLayout();
        var list = owner.engine.EnabledCanvases;
        if (registryIndex >= 0) return;
        registryIndex = list.Count;
        list.Add(this);
        // A canvas may be woken well after it was added (at the end of a scene's build).
        owner.engine.UiChanged();
    }

    // Deactivation and destruction both come through here first.
    protected internal override void OnDisable()
    {
        if (registryIndex < 0) return;
        var list = owner.engine.EnabledCanvases;
        var last = list[^1];
        list[registryIndex] = last;
        last.registryIndex = registryIndex;
        list.RemoveAt(list.Count - 1);
        registryIndex = -1;
        owner.engine.UiChanged();
    }

    // Place in the engine's list of enabled canvases on active objects; -1 when not in it.
    internal int registryIndex = -1;

    /// <summary>
    /// Pin a root canvas's rectangle to the reference resolution at the world origin. Run before
    /// anything reads UI geometry, so a scene may move or resize the canvas object without effect.
    /// </summary>
    internal void ApplyLayout()
    {
        if (transform is not RectTransform rt || !isRootCanvas) return;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = referenceResolution;
        rt.localScale = Vector3.One;
        rt.localRotation = Quaternion.Identity;
        var centre = new Vector3(referenceResolution * 0.5f, 0f);
        if (rt.parent == null) rt.localPosition = centre;
        else rt.position = centre;
    }
}
