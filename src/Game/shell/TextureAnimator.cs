/*
 * Plays a list of frames by a chain of short coroutines: each FrameRun shows the frame at _pos,
 * waits, moves _pos on and starts the next run while isPlaying holds. Start and later enables go
 * through Restart, which looks up the targets and calls Play if the flag is set. Texture frames go
 * to the mesh material, sprite frames to the sprite renderer and the image, and both lists share
 * _pos.
 */
using System.Collections;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Flip-book animation of a mesh's shared material, a sprite renderer or a UI image. With a mesh
/// renderer the shared material itself changes, so every object using it shows the frame.
/// </summary>
public sealed class TextureAnimator : Behaviour
{
    public bool isPlaying;
    public float fps = 10f;
    public Texture2D[] textureFrames = System.Array.Empty<Texture2D>();
    public Sprite[] spriteFrames = System.Array.Empty<Sprite>();
    public bool randomize;
    // Held for scene data; playback keeps the stored order.
    public bool reverse;
    /// <summary>
    /// Play overwrites this with its argument; Restart and Update pass useThisStopOnEnd, so that is
    /// the field to set for automatic playback.
    /// </summary>
    public bool stopOnEnd;
    public bool killOnEnd;
    public bool useThisStopOnEnd;

    private int _pos;
    private Coroutine? _routine;
    private MeshRenderer? _mRenderer;
    private SpriteRenderer? _mSpriteRen;
    private Image? _mImg;
    private bool everStarted;

    public int CurrentFrame => _pos;

    protected override void Start() => Restart();

    protected override void OnEnable()
    {
        // The first enable comes before Start; Start does the same work then.
        if (everStarted) Restart();
    }

    private void Restart()
    {
        everStarted = true;
        StopRoutine();
        _mRenderer = GetComponent<MeshRenderer>();
        _mSpriteRen = GetComponent<SpriteRenderer>();
        _mImg = GetComponent<Image>();
        if (isPlaying) Play(useThisStopOnEnd);
    }

    public void Play(bool _stopOnEnd = false)
    {
        isPlaying = true;
        stopOnEnd = _stopOnEnd;
        StopRoutine();
        _pos = 0;
        // On an inactive object only the flag is set; a later enable starts playback through
        // Restart, with useThisStopOnEnd in place of the argument given here.
        if (isActiveAndEnabled) _routine = StartCoroutine(FrameRun());
    }

    public void Stop()
    {
        isPlaying = false;
        StopRoutine();
    }

    public void SetTextureFrames(Texture2D[] newFrames, bool forceReload = false)
    {
        // An unchanged list returns early, so repeated calls do not rewind the animation. A new
        // array is kept without copying, null becomes an empty list, and the picture changes at
        // the next ShowFrame.
        if (SameFrames(newFrames, textureFrames)) return;
        textureFrames = newFrames ?? System.Array.Empty<Texture2D>();
        _pos = 0;
    }

    public void SetTextureFrames(Sprite[] newFrames, bool forceReload = false)
    {
        if (SameFrames(newFrames, spriteFrames)) return;
        spriteFrames = newFrames ?? System.Array.Empty<Sprite>();
        _pos = 0;
    }

    private static bool SameFrames<T>(T[]? a, T[] b) where T : class
    {
        // Frames are compared by reference and in order.
        if (a == null || a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    protected override void Update()
    {
        if (isPlaying && _routine == null) Play(useThisStopOnEnd);
    }

    private void StopRoutine()
    {
        if (_routine != null) StopCoroutine(_routine);
    }

    private IEnumerator FrameRun()
    {
        ShowFrame();
        // Drawn anew for each frame, so the pace wavers: at 10 fps, an r of -1 waits 1/9 s. At 1
        // fps the same draw gives a rate of 0.
        int r = randomize ? Rng.Range(-1, 2) : 0;
        float rate = fps + r;
        // A rate of zero or less would never move on; hold the frame for a second instead.
        yield return new WaitForSeconds(rate > 0f ? 1f / rate : 1f);

        // Tested before _pos moves, so the last frame has had its full wait. An empty list never
        // counts as ended.
        if (killOnEnd && (AtEnd(textureFrames.Length) || AtEnd(spriteFrames.Length)))
        {
            var parent = transform.parent;
            Destroy(parent != null ? parent.gameObject : gameObject);
        }
        if (textureFrames.Length > 0) _pos = Next(textureFrames.Length);
        if (spriteFrames.Length > 0) _pos = Next(spriteFrames.Length);
        if (isPlaying) _routine = StartCoroutine(FrameRun());
    }

    private bool AtEnd(int length) => length > 0 && _pos + 1 >= length;

    /// <summary>
    /// With four frames, position 3 stays at 3 under stopOnEnd and otherwise wraps to 0.
    /// </summary>
    private int Next(int length) => _pos + 1 < length ? _pos + 1 : stopOnEnd ? _pos : 0;

    private void ShowFrame()
    {
        // A position past the end of a list leaves that target's picture as it was.
        if (_mRenderer != null && _pos < textureFrames.Length && _mRenderer.sharedMaterial != null)
            _mRenderer.sharedMaterial.mainTexture = textureFrames[_pos];
        if (_mSpriteRen != null && _pos < spriteFrames.Length) _mSpriteRen.sprite = spriteFrames[_pos];
        if (_mImg != null && _pos < spriteFrames.Length) _mImg.sprite = spriteFrames[_pos];
    }
}
