using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>A faded-out panel stops taking taps: its group is interactable only at or above the cut-off alpha.</summary>
public sealed class DisableWhileInvisible : Behaviour
{
    public float alphaCutoff = 0.5f;
    private CanvasGroup? mCanvas;

    protected override void Start() => mCanvas = GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (mCanvas == null) return;
        bool visible = mCanvas.alpha >= alphaCutoff;
        mCanvas.interactable = visible;
        mCanvas.blocksRaycasts = visible;
    }
}

/// <summary>Keeps a button (or else a canvas group) from taking taps while a tween moves it.</summary>
public sealed class DisableWhileTweening : Behaviour
{
    public SceneTweener? tweener;
    private Button? mButton;
    private CanvasGroup? mCanvas;

    protected override void Start()
    {
        mButton = GetComponent<Button>();
        mCanvas = GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        bool idle = tweener == null || !tweener.isActiveAndEnabled;
        if (mButton != null) mButton.interactable = idle;
        else if (mCanvas != null) mCanvas.interactable = idle;
    }
}

/// <summary>Pressed look for a button: swaps to <see cref="downSprite"/> while the pointer is down.</summary>
public sealed class buttonImageSwapper : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Sprite? downSprite;
    private Sprite? originalSprite;

    protected override void OnEnable()
    {
        var img = GetComponent<Image>();
        if (img != null) originalSprite = img.sprite;
        var button = GetComponent<Button>();
        if (button != null) button.transition = Selectable.Transition.None;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var log = GameEngine.Require().Log;
        log.Debug("mouseDown");
        var img = GetComponent<Image>();
        if (img != null) img.sprite = downSprite;
        log.Debug("mouseDown");
    }

    protected override void OnMouseUp() => Release();

    // A UI button has no collider, so without this its pressed face would never come off.
    public void OnPointerUp(PointerEventData eventData) => Release();

    private void Release()
    {
        GameEngine.Require().Log.Debug("mouseUp");
        var img = GetComponent<Image>();
        if (img != null) img.sprite = originalSprite;
    }
}
