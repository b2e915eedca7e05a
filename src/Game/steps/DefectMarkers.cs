using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A defect hotspot on a 3D model. A press on its collider shows its selection icon and runs its
/// event. Touches that began this frame are also cast into the world and delivered as presses,
/// as touch input on a phone needs; the engine here already routes touches to colliders, so one
/// frame's presses on the same hotspot count once.
/// </summary>
public sealed class IssueModelButton : Behaviour
{
    public GameEvent onTapEvent = new();
    public SceneObject? selectionIcon;
    private int lastPressFrame = -1;

    protected override void Start()
    {
        if (selectionIcon != null) selectionIcon.SetActive(false);
    }

    protected override void OnMouseDown()
    {
        int frame = Time.frameCount;
        if (frame == lastPressFrame) return;
        lastPressFrame = frame;
        if (selectionIcon != null) selectionIcon.SetActive(true);
        onTapEvent.Invoke();
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase != TouchPhase.Began) continue;
            if (EventSystem.current != null && EventSystem.current.IsPointerOverGameObject(t.fingerId)) continue;
            if (!Physics.Raycast(cam.ScreenPointToRay(t.position), out var hit, cam.farClipPlane)) continue;
            var go = hit.collider != null ? hit.collider.gameObject : null;
            if (go == null) continue;
            foreach (var c in go.GetComponents<IssueModelButton>()) if (c.isActiveAndEnabled) c.OnMouseDown();
        }
    }
}

/// <summary>A damage marker that reveals its message when released on.</summary>
public sealed class damageButton : Behaviour
{
    public Text? IssueText;
    public string IssueMessage = "";
    public SceneObject? FoundIssue, LooksGood, Discard;
    /// <summary>The marker is a UI element; when false its own renderer stays hidden until found.</summary>
    public bool UIType;

    protected override void OnEnable()
    {
        if (!UIType && GetComponent<Renderer>() is { } r) r.enabled = false;
    }

    protected override void OnMouseUpAsButton()
    {
        if (!UIType && GetComponent<Renderer>() is { } r) r.enabled = true;
        if (FoundIssue != null) FoundIssue.SetActive(true);
        if (LooksGood != null) LooksGood.SetActive(false);
        if (Discard != null) Discard.SetActive(true);
        if (IssueText != null) IssueText.text = IssueMessage;
    }
}

/// <summary>Gives a glove model the texture of the chosen glove class ("0", "00"); any other class keeps the authored one.</summary>
public sealed class TextureSwapFromScenario : Behaviour
{
    public Texture2D[] textures = System.Array.Empty<Texture2D>();

    protected override void Start()
    {
        var r = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>();
        if (r == null) return;
        int i = GlobalData.classOfGloveSelected switch { GlobalData.ClassZero => 0, GlobalData.ClassDoubleZero => 1, _ => -1 };
        if (i >= 0 && i < textures.Length) r.material.mainTexture = textures[i];
    }
}
