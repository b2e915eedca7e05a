using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Shows its target while a condition on the running field job holds (a panel tied to a step, a note tied to a choice).</summary>
public sealed class FieldWatch : Behaviour
{
    public SceneObject? target;
    public Func<GameLogic, bool>? when;

    protected override void LateUpdate()
    {
        var logic = GameLogic.myInstance;
        if (target == null || when == null || logic == null) return;
        bool on = when(logic);
        if (target.activeSelf != on) target.SetActive(on);
    }
}

/// <summary>A label whose words follow the running field job (the note of the glove in hand, the unit the lock is on).</summary>
public sealed class FieldLabel : Behaviour
{
    public Text? label;
    public Func<GameLogic, string>? words;

    protected override void LateUpdate()
    {
        var logic = GameLogic.myInstance;
        if (label == null || words == null || logic == null) return;
        // A text set every frame, even to itself, is laid out again.
        var s = words(logic);
        if (label.text != s) label.text = s;
    }
}

/// <summary>A tap on the damage of a glove model (its collider) reports the find to the field job.</summary>
public sealed class GloveDamageTap : Behaviour
{
    /// <summary>Shown when the damage is found.</summary>
    public SceneObject? foundMarker;

    protected override void OnEnable()
    {
        if (foundMarker != null) foundMarker.SetActive(false);
    }

    protected override void OnMouseUpAsButton()
    {
        if (foundMarker != null) foundMarker.SetActive(true);
        if (GameLogic.myInstance is { } logic) logic.gloveIssueFound();
        else GameEngine.Require().Log.Warning("GloveDamageTap: no field job is running");
    }
}

/// <summary>An interrupt point or a lock point: each tap opens or closes it through the field job.</summary>
public sealed class FieldToggle : Behaviour
{
    public enum Kind { Interrupt, Lock }
    public Kind kind;
    public int point;

    public void OnTap()
    {
        var logic = GameLogic.myInstance;
        if (logic == null) { GameEngine.Require().Log.Warning("FieldToggle: no field job is running"); return; }
        bool set = kind == Kind.Interrupt ? IsInterrupted(logic) : IsLocked(logic);
        // The trainee has one lock: putting it on a unit takes it off the one it was on.
        if (kind == Kind.Lock && !set && logic.LockedUnit is int other and > 0 && other != point) logic.forgetLOTO(other);
        switch (kind, set)
        {
            case (Kind.Interrupt, false): logic.setInterrupt(point); break;
            case (Kind.Interrupt, true): logic.forgetInterrupt(point); break;
            case (Kind.Lock, false): logic.setLOTO(point); break;
            default: logic.forgetLOTO(point); break;
        }
    }

    private bool IsInterrupted(GameLogic l) => point switch { 1 => l.Interrupt1, 2 => l.Interrupt2, 3 => l.Interrupt3, _ => false };
    private bool IsLocked(GameLogic l) => point switch { 1 => l.lock1, 2 => l.lock2, 3 => l.lock3, _ => false };
}

/// <summary>Soft footsteps while its object is shown.</summary>
public sealed class FootstepSound : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;
    public float interval = 0.48f;
    private float next;

    protected override void OnEnable() => next = 0f;

    protected override void Update()
    {
        next -= Time.deltaTime;
        if (next > 0f || source == null || clip == null) return;
        next = interval;
        source.pitch = 0.55f + Rng.value * 0.1f;
        source.PlayOneShot(clip, 0.35f);
    }
}

/// <summary>Bobs a UI object up and down around its resting place (the swipe prompt's chevrons).</summary>
public sealed class UiBob : Behaviour
{
    public float amplitude = 14f, period = 1.2f;
    private Vector2 home;
    private float t;

    protected override void Awake() { if (transform is RectTransform rt) home = rt.anchoredPosition; }

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        t += Time.deltaTime;
        rt.anchoredPosition = home + new Vector2(0f, -MathF.Abs(MathF.Sin(t * MathF.PI / period)) * amplitude);
    }
}

/// <summary>The score card's title follows the ending of the run.</summary>
public sealed class ScoreCardTitle : Behaviour
{
    public Text? label;
    /// <summary>The captions over the issue and repeat texts; a win has no issue, only a result and what went right.</summary>
    public Text? issueCaption, repeatCaption;

    protected override void LateUpdate()
    {
        var logic = GameLogic.myInstance;
        if (label == null || logic == null) return;
        var t = logic.texts;
        string s = logic.ending switch
        {
            FieldEnding.Win => t.cardTitleWin,
            FieldEnding.ArcFlash or FieldEnding.ShockAtMotor or FieldEnding.ShockAtSwitch => t.cardTitleInjury,
            FieldEnding.TimeOut => "OUT OF TIME!",
            _ => t.cardTitleCloseCall,
        };
        Set(label, ref titleSet, s);
        bool won = logic.ending == FieldEnding.Win;
        Set(issueCaption, ref issueSet, won ? t.resultCaption : t.issueCaption);
        Set(repeatCaption, ref repeatSet, won ? t.wellDoneCaption : t.repeatCaption);
    }

    private string? titleSet, issueSet, repeatSet;

    // A text set every frame, even to itself, is translated and laid out again. What a label shows
    // is its translation, so the words last set are what tells a change.
    private static void Set(Text? t, ref string? last, string s)
    {
        if (t == null || s == last) return;
        last = s;
        t.text = s;
    }
}

/// <summary>Picks the clothing picture of the chosen body protection when the inspection panel opens.</summary>
public sealed class ChosenClothingPicture : Behaviour
{
    public Image? image;
    public Sprite?[] byLevel = Array.Empty<Sprite?>();

    protected override void OnEnable()
    {
        var logic = GameLogic.myInstance;
        if (image == null || logic == null || byLevel.Length == 0) return;
        image.sprite = byLevel[Math.Clamp(logic.Suitlevel, 0, byLevel.Length - 1)];
    }
}

/// <summary>
/// Where the worker stands: at the dressing spot for the body choice, and from the clothing
/// inspection on beside it, where the inspection and the head and hand choices look from, so
/// every piece the trainee picks is seen on the worker. Only the position is the scene's; the
/// step tables keep turning the worker as they do.
/// </summary>
public sealed class WorkerSpot : Behaviour
{
    public Transform? player;
    public Vector3 dressing, inspection, atMotor;
    public float inspectionYaw, motorYaw;
    private int placed = -1;

    protected override void LateUpdate()
    {
        var logic = GameLogic.myInstance;
        if (player == null || logic == null) return;
        int spot = logic.step is >= 22 and < 99 ? 2 : logic.step is >= 8 and < 99 ? 1 : 0;
        if (spot == placed) return;
        placed = spot;
        player.position = spot switch { 2 => atMotor, 1 => inspection, _ => dressing };
        if (spot > 0) player.rotation = MathUtil.Euler(0f, spot == 2 ? motorYaw : inspectionYaw, 0f);
    }
}
