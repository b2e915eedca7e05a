using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The practice panel over either job: what is wrong with the decision, why, what the label or the
/// inspection would have told and what to do instead; from the second wrong try, the right choice.
/// Everything behind it waits until the trainee taps to take the decision again.
/// </summary>
public sealed class PracticePanel : Behaviour
{
    public const string CanvasName = "PracticeCanvas";
    public const string Heading = "NOT THIS WAY: TAKE THIS DECISION AGAIN";
    public const string AgainText = "TRY AGAIN";
    /// <summary>Above the job's own panels and its white flash, below the pause menu.</summary>
    public const int SortingOrder = 445;

    public Text? title, why, told, debrief, pointer;
    public SceneObject? panel;
    private Action? retake;

    public bool Showing => panel != null && panel.activeSelf;

    /// <summary>Whether the pointer at the right choice is on show.</summary>
    public bool Pointing => pointer != null && pointer.gameObject.activeSelf;

    public static PracticePanel? Current => FindObjectOfType<PracticePanel>();

    public static void Show(PracticeMistake m, bool point, Action? retake)
    {
        var p = Current ?? Build();
        p.retake = retake;
        var w = m.Words;
        Set(p.title, w?.reason ?? "");
        Set(p.why, w?.issue ?? "");
        Set(p.told, m.Told);
        Set(p.debrief, m.Debrief);
        Set(p.pointer, point ? m.Pointer : "");
        if (p.panel != null) p.panel.SetActive(true);
        GameEngine.Require().Log.Info($"Practice: {m.Step} {m.Decision} would end in {m.Ending}; taken again");
    }

    private static void Set(Text? t, string s)
    {
        if (t == null) return;
        t.text = s;
        t.gameObject.SetActive(s.Length > 0);
    }

    public void Again_OnTap()
    {
        if (!Showing) return;
        panel!.SetActive(false);
        var r = retake;
        retake = null;
        r?.Invoke();
    }

    private static PracticePanel Build()
    {
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        var p = canvas.AddComponent<PracticePanel>();
        var shade = UiKit.Fill("Panel", canvas.transform);
        // The shade takes every tap meant for the job behind it.
        UiKit.Image(shade, Color.Rgb(0, 0, 0).WithAlpha(0.55f));
        p.panel = shade;
        var card = UiKit.Node("Card", shade.transform, UiKit.Centre, Vector2.Zero, new Vector2(1160f, 820f));
        UiKit.Image(card, ShellArt.NavyLight.WithAlpha(0.97f), 28f);
        var c = card.transform;
        var accent = UiKit.Node("Accent", c, UiKit.TopLeft, new Vector2(0f, -36f), new Vector2(10f, 110f));
        UiKit.Image(accent, ShellArt.SafetyOrange, 5f);
        UiKit.ShrinkToFit(UiKit.Label(c, "Heading", Heading, 30, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(44f, -30f), new Vector2(1070f, 44f), bold: true), 20);
        p.title = UiKit.ShrinkToFit(UiKit.Label(c, "Title", "", 40, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(44f, -84f), new Vector2(1070f, 110f), bold: true), 24);
        p.why = UiKit.ShrinkToFit(UiKit.Label(c, "Why", "", 26, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(44f, -200f), new Vector2(1070f, 200f)), 16);
        p.told = UiKit.ShrinkToFit(UiKit.Label(c, "Told", "", 26, ShellArt.Warning, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(44f, -410f), new Vector2(1070f, 90f), bold: true), 16);
        p.debrief = UiKit.ShrinkToFit(UiKit.Label(c, "Debrief", "", 26, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(44f, -505f), new Vector2(1070f, 80f)), 16);
        p.pointer = UiKit.ShrinkToFit(UiKit.Label(c, "Pointer", "", 30, ShellArt.SafetyOrange, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(44f, -590f), new Vector2(1070f, 80f), bold: true), 18);
        var again = UiKit.Button(c, "AgainButton", AgainText, UiKit.Bottom, new Vector2(0f, 36f), new Vector2(520f, 100f), ShellArt.SafetyOrange, ShellArt.Navy, 40, 22f);
        again.onClick.AddListener(p.Again_OnTap);
        shade.SetActive(false);
        return p;
    }
}
