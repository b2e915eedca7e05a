/*
 * Checks hover when the UI moves and the pointer does not. A Rig builds overlapping panels whose
 * Over components write their names to one shared list as the pointer enters them. The theory
 * takes a name from ChangeNames, looks up the action and the expected panel in Changes, applies
 * the action and compares the last name in the list.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.UI;

/// <summary>
/// The pointer rests while the UI changes under it: after each change, the next frame's hover
/// must land on what is now on top there, as a tree built afresh would say.
/// </summary>
[Collection("engine statics")]
public sealed class RestingPointerTests : IDisposable
{
    private readonly HeadlessHost host = new(width: 1920, height: 1080);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Inside Front (800 to 1100 by 500 to 580), Badge (850 to 950 by 520 to 560) and the
    /// full-screen panels, but outside the 400 by 300 viewport.
    /// </summary>
    private static readonly Vector2 At = new(900, 540);

    /// <summary>
    /// Records entries and no exits, so the end of the list is the panel entered most recently.
    /// </summary>
    private sealed class Over : Behaviour, IPointerEnterHandler
    {
        public List<string> entered = null!;
        public void OnPointerEnter(PointerEventData e) => entered.Add(name);
    }

    /// <summary>
    /// Main canvas: a full-screen back panel; a plain holder with the front button over the
    /// pointer; a nested canvas (sorting 5, not yet its own) with a badge under the button, over the back; a
    /// masked corner viewport whose inside would cover the pointer but is clipped away. Top
    /// canvas (sorting 1): a hidden popup over the pointer.
    /// </summary>
    private sealed class Rig
    {
        public readonly List<string> entered = new();
        public readonly Canvas Main, Top, Inset;
        public readonly RectTransform Holder, Viewport;
        public readonly Image Back, Front, Badge, Inside, Popup;

        public Rig()
        {
            Main = Ui.Canvas("Main");
            Top = Ui.Canvas("Top", 1);
            Back = Watch(Ui.Panel("Back", Main, 0, 0, 1920, 1080));
            Inset = SceneObject.CreateUI("Inset", Main.transform).AddComponent<Canvas>();
            // Has no effect on the order until overrideSorting is set. Until then Inset is drawn
            // by its place among its siblings, after Back and before Holder, so the order of
            // creation here matters.
            Inset.sortingOrder = 5;
            Inset.rectTransform!.Stretch();
            Badge = Watch(Ui.Panel("Badge", Inset, 850, 520, 100, 40));
            Holder = Ui.Rect("Holder", Main, 0, 0, 1920, 1080);
            Front = Watch(Ui.Panel("Front", Holder, 800, 500, 300, 80));
            Viewport = Ui.Rect("Viewport", Main, 0, 0, 400, 300);
            Viewport.gameObject.AddComponent<RectMask2D>();
            Inside = Watch(Ui.Panel("Inside", Viewport, -1000, -1000, 4000, 4000));
            Popup = Watch(Ui.Panel("Popup", Top, 0, 0, 1920, 1080));
            Popup.gameObject.SetActive(false);
        }

        /// <summary>
        /// Returns the image it was given, so that a panel can be built, watched and stored in one
        /// expression.
        /// </summary>
        private Image Watch(Image i)
        {
            i.gameObject.AddComponent<Over>().entered = entered;
            return i;
        }
    }

    /// <summary>
    /// The actions that first show the popup step the host themselves. The pointer then enters
    /// Popup, and the expected "Front" has to come from a new entry rather than the old one. The
    /// last two halve the canvas scale while the pointer stays at pixel (900, 540). That becomes
    /// canvas point (1800, 1080), beyond Front and Badge but still on the edge of Back.
    /// </summary>
    private static readonly Dictionary<string, (Action<Rig, HeadlessHost> change, string over)> Changes = new()
    {
        ["nothing"] = ((r, h) => { }, "Front"),
        ["front hidden"] = ((r, h) => r.Front.gameObject.SetActive(false), "Badge"),
        ["front moved away"] = ((r, h) => r.Front.rectTransform!.anchoredPosition = new Vector2(0, 0), "Badge"),
        ["front shrunk"] = ((r, h) => r.Front.rectTransform!.sizeDelta = new Vector2(50, 20), "Badge"),
        ["holder of the front moved"] = ((r, h) => r.Holder.anchoredPosition = new Vector2(500, 0), "Badge"),
        ["back brought to the front"] = ((r, h) => r.Back.transform.SetAsLastSibling(), "Back"),
        ["popup shown"] = ((r, h) => r.Popup.gameObject.SetActive(true), "Popup"),
        ["popup's canvas sorted under"] = ((r, h) => { r.Popup.gameObject.SetActive(true); h.Step(); r.Top.sortingOrder = -1; }, "Front"),
        ["popup's canvas switched off"] = ((r, h) => { r.Popup.gameObject.SetActive(true); h.Step(); r.Top.enabled = false; }, "Front"),
        ["nested canvas sorts on its own"] = ((r, h) => r.Inset.overrideSorting = true, "Badge"),
        ["viewport moved over the pointer"] = ((r, h) => r.Viewport.anchoredPosition = new Vector2(850, 500), "Inside"),
        ["viewport grown"] = ((r, h) => r.Viewport.sizeDelta = new Vector2(1920, 1080), "Inside"),
        ["mask switched off"] = ((r, h) => r.Viewport.GetComponent<RectMask2D>()!.enabled = false, "Inside"),
        ["panel made on top"] = ((r, h) => Ui.Panel("New", r.Main, 880, 530, 40, 20).gameObject.AddComponent<Over>().entered = r.entered, "New"),
        ["front destroyed"] = ((r, h) => EngineObject.Destroy(r.Front.gameObject), "Badge"),
        ["back moved to the top canvas"] = ((r, h) => r.Back.transform.SetParent(r.Top.transform, false), "Back"),
        ["window resized"] = ((r, h) => (h.Engine.Screen.width, h.Engine.Screen.height) = (960, 540), "Back"),
        ["canvas resolution"] = ((r, h) => r.Main.referenceResolution = new Vector2(3840, 2160), "Back"),
    };

    /// <summary>
    /// Hands over names alone: a public test method cannot take a parameter of the private Rig
    /// type, and a name identifies the case in the test report.
    /// </summary>
    public static IEnumerable<object[]> ChangeNames() => Changes.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void The_pointer_is_over_what_is_on_top_after_a_change(string change)
    {
        var rig = new Rig();
        host.MoveTo(At);
        host.StepFrames(3);
        // Fixes the starting point, so that a different name afterwards is due to the change.
        Assert.Equal("Front", rig.entered.LastOrDefault());

        var (act, want) = Changes[change];
        act(rig, host);
        host.StepFrames(2);
        Assert.Equal(want, rig.entered.LastOrDefault());
    }
}
