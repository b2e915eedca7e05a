using System.Collections;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The overlay that covers every step and scene change: three layers slide in 0.1 s apart with a
/// title and a picture, and leave in the reverse order. Input is blocked from the start of
/// <see cref="ShowPanel"/> until 0.6 s after <see cref="HidePanel"/>, whatever scene change comes
/// between: the wait runs on this persistent panel, and a later show calls it off. The layers rest
/// at (0, 0, 0).
/// </summary>
public sealed class TransitionPanel : Behaviour
{
    public Text? mainText;
    public Image? topTexture;
    public Vector3 showPosStart;
    public Vector3 hidePosEnd;
    public TweenPosition? backTween, frontTween, topTween;
    public AudioClip? transitionIntSound;
    public AudioClip? transitionOutSound;
    public CanvasGroup? transitionCanvas;
    public bool backToMenu;

    private bool covering;
    private Coroutine? unblocking;

    private const float LayerGap = 0.1f;
    private const float UnblockDelay = 0.6f;

    public void ShowPanel(string text, Sprite? picture)
    {
        covering = true;
        StopCoroutine(unblocking);
        unblocking = null;
        if (transitionCanvas != null) transitionCanvas.blocksRaycasts = true;
        SetTitle(text, picture);
        Aim(topTween, showPosStart, Vector3.Zero);
        Aim(backTween, showPosStart, Vector3.Zero);
        Aim(frontTween, showPosStart, Vector3.Zero);
        Play(backTween);
        Task.DeferredCall(LayerGap, () => Play(frontTween));
        Task.DeferredCall(LayerGap, () => Play(topTween));
        PlaySound(transitionIntSound);
    }

    public void HidePanel()
    {
        covering = false;
        // A deferred call would die with the scene it was made in, leaving the next scene blocked for good.
        StopCoroutine(unblocking);
        if (gameObject.activeInHierarchy) unblocking = StartCoroutine(UnblockLater());
        else Task.DeferredCall(UnblockDelay, Unblock);
        Aim(topTween, Vector3.Zero, hidePosEnd);
        Aim(backTween, Vector3.Zero, hidePosEnd);
        Aim(frontTween, Vector3.Zero, hidePosEnd);
        Play(topTween);
        Task.DeferredCall(LayerGap, () => Play(frontTween));
        Task.DeferredCall(LayerGap, () => Play(backTween));
        PlaySound(transitionOutSound);
    }

    private IEnumerator UnblockLater()
    {
        yield return new WaitForSeconds(UnblockDelay);
        unblocking = null;
        Unblock();
    }

    private void Unblock()
    {
        if (transitionCanvas != null) transitionCanvas.blocksRaycasts = false;
    }

    public void SetTitle(string text, Sprite? picture = null)
    {
        if (mainText != null) mainText.text = text;
        if (topTexture != null) topTexture.sprite = picture;
    }

    /// <summary>True from <see cref="ShowPanel"/> until <see cref="HidePanel"/>: the panel is over the screen or on its way there.</summary>
    public bool Covering => covering;

    /// <summary>True while the overlay takes the taps meant for the scene under it.</summary>
    public bool BlocksInput => transitionCanvas != null && transitionCanvas.blocksRaycasts;

    private static void Aim(TweenPosition? t, Vector3 from, Vector3 to)
    {
        if (t == null) return;
        t.from = from;
        t.to = to;
    }

    private static void Play(TweenPosition? t)
    {
        if (t != null) t.PlayForward_FromBeginning();
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip != null && AudioManager.instance != null) AudioManager.instance.PlaySFXClip(clip);
    }
}

/// <summary>Root of the transition overlay; persistent singleton that hands out its panel.</summary>
public sealed class TransitionCanvas : Behaviour
{
    public static TransitionCanvas? instance;
    [StaticReset] internal static void ResetStatics() => instance = null;
    public TransitionPanel? transitionPanel;

    protected override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            transitionPanel = GetComponentInChildren<TransitionPanel>();
        }
        else if (instance != this) Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }
}
