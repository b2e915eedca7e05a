/*
 * Pins down what UiDrawList.Build returns for a UI built in code: which commands come, in which
 * order and with which pixel values. The tests set up canvases through the Ui helpers, call Step
 * so that pending changes take effect, then build the list and read it. Canvas units become pixels
 * at 2/3 in the 1280 x 720 window, the factor behind the scaled numbers. Commands can be kept
 * between builds and updated in place, so a test comparing two builds has to copy old values
 * before the second.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.UI;

[Collection("engine statics")]
public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = new(width: 1280, height: 720);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives a string so that commands of different kinds compare as one sequence; a pop has no
    /// rectangle and gives an empty one.
    /// </summary>
    private static string Rectangle(UiDrawCommand c, Vector2 moved) => c switch
    {
        UiRectCommand r => Moved(r.ScreenRect, moved),
        UiImageCommand i => Moved(i.ScreenRect, moved),
        UiTextCommand t => Moved(t.ScreenRect, moved),
        UiPushClip p => Moved(p.ScreenRect, moved),
        _ => "",
    };

    private static string Moved(Rect r, Vector2 by) => new Rect(r.x + by.X, r.y + by.Y, r.width, r.height).ToString();

    private static string Describe(UiDrawCommand c) => c switch
    {
        UiPushClip p => "push " + p.Source.name,
        UiPopClip => "pop",
        _ => c.Source.name,
    };

    /// <summary>
    /// Top is created first but has order 5, so it paints after Main and MainToo, which tie at 0
    /// and keep their hierarchy order.
    /// </summary>
    [Fact]
    public void Canvases_paint_by_sorting_order_then_hierarchy_and_skip_what_is_not_shown()
    {
        var top = Ui.Canvas("Top", 5);
        Ui.Panel("TopPanel", top, 0, 0, 100, 100);
        var main = Ui.Canvas("Main", 0);
        var back = Ui.Panel("Back", main, 0, 0, 1920, 1080);
        Ui.Panel("Front", back, 10, 10, 100, 100);
        // Four ways of not being seen follow: inactive, disabled, a clear colour and a group alpha
        // of 0. None may leave a command behind.
        Ui.Panel("Hidden", main, 0, 0, 10, 10).gameObject.SetActive(false);
        Ui.Panel("Disabled", main, 0, 0, 10, 10).enabled = false;
        Ui.Panel("Clear", main, 0, 0, 10, 10).color = Color.clear;
        Ui.Panel("Faded", main, 0, 0, 10, 10).gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        // Popup lies inside Back, yet overriding the sorting with order 10 takes its panel out of
        // Main's run and puts it last, after Top.
        var popup = SceneObject.CreateUI("Popup", back.transform).AddComponent<Canvas>();
        popup.overrideSorting = true;
        popup.sortingOrder = 10;
        Ui.Panel("PopupPanel", popup, 0, 0, 50, 50);
        Ui.Panel("Later", main, 0, 0, 10, 10);
        Ui.Panel("Same", Ui.Canvas("MainToo", 0), 0, 0, 10, 10);
        host.Step();

        var names = UiDrawList.Build(host.Engine).Select(Describe);

        Assert.Equal(new[] { "Back", "Front", "Later", "Same", "TopPanel", "PopupPanel" }, names);
    }

    // Canvases come and go through enabling, activation, destruction and reordering of their roots.
    [Fact]
    public void Canvases_follow_enabling_activation_destruction_and_sibling_order()
    {
        var a = Ui.Canvas("A");
        Ui.Panel("InA", a, 0, 0, 10, 10);
        var b = Ui.Canvas("B");
        Ui.Panel("InB", b, 0, 0, 10, 10);
        var c = Ui.Canvas("C");
        Ui.Panel("InC", c, 0, 0, 10, 10);
        // The step comes first because Destroy, used on C below, only takes effect at the end of a
        // frame.
        string Painted() { host.Step(); return string.Join(",", UiDrawList.Build(host.Engine).Select(Describe)); }

        Assert.Equal("InA,InB,InC", Painted());
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal("InC", Painted());
        a.enabled = true;
        b.gameObject.SetActive(true);
        a.transform.SetAsLastSibling();
        Assert.Equal("InB,InC,InA", Painted());
        EngineObject.Destroy(c.gameObject);
        b.sortingOrder = 1;
        // A now follows B among the siblings, but order 1 lifts B past it.
        Assert.Equal("InA,InB", Painted());
    }

    /// <summary>
    /// Lengths are multiplied by 2/3: 960, 540, 480 and 270 become 640, 360, 320 and 180, and the
    /// radius 12 becomes 8. Alpha is no length: the panel's 0.8 times the group's 0.5 gives 0.4.
    /// </summary>
    [Fact]
    public void Rectangles_are_screen_pixels_with_alpha_and_rounding_scaled_to_the_window()
    {
        var canvas = Ui.Canvas();
        var panel = Ui.Panel("Panel", canvas, 960, 540, 480, 270);
        panel.color = new Color(1, 0, 0, 0.8f);
        panel.cornerRadius = 12;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        host.Step();

        var r = Assert.IsType<UiRectCommand>(Assert.Single(UiDrawList.Build(host.Engine)));

        Assert.Equal(new Rect(640, 360, 320, 180).ToString(), r.ScreenRect.ToString());
        Assert.Equal(0.4f, r.Color.a, 4);
        Assert.Equal(8f, r.CornerRadius, 4);
    }

    [Fact]
    public void Scroll_view_content_is_clipped_to_the_view_when_drawn_and_when_tapped()
    {
        host.Engine.Screen.width = 1920;
        host.Engine.Screen.height = 1080;
        var canvas = Ui.Canvas();
        var (view, content) = Ui.ScrollView(canvas);
        var clicks = new List<string>();
        Ui.Button("Shown", content, 0, 900, 400, 100, clicks);
        Ui.Button("Below", content, 0, 100, 400, 100, clicks); // under the view, yet on the canvas
        Ui.Panel("After", canvas, 0, 0, 10, 10);
        host.Step();

        var list = UiDrawList.Build(host.Engine);

        // Below stays in the list although it lies outside the view, since cutting it off is left
        // to the push and pop pair. After comes behind the pop, so the clip does not touch it.
        Assert.Equal(new[] { "Scroll", "push Scroll", "Shown", "Below", "pop", "After" }, list.Select(Describe));
        var clip = list.OfType<UiPushClip>().Single();
        Assert.Equal(new Rect(100, 100, 400, 300).ToString(), clip.ScreenRect.ToString());

        host.Tap("Canvas/Scroll/Content/Below");
        host.Tap("Canvas/Scroll/Content/Shown");
        Assert.Equal(new[] { "Shown" }, clicks);

        // Zero is the lower end of the scroll range, so Below comes into view and the tap that
        // missed before now lands.
        view.verticalNormalizedPosition = 0f;
        host.Step();
        host.Tap("Canvas/Scroll/Content/Below");
        Assert.Equal(new[] { "Shown", "Below" }, clicks);
    }

    [Fact]
    public void Text_arrives_as_wrapped_lines_at_pixel_size()
    {
        var canvas = Ui.Canvas();
        var label = Ui.Rect("Label", canvas, 0, 0, 330, 200).gameObject.AddComponent<Text>();
        label.text = "Test before <b>touch</b>: live dead live";
        label.fontSize = 30;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        host.Step();

        var t = Assert.IsType<UiTextCommand>(Assert.Single(UiDrawList.Build(host.Engine)));

        // The size is 30 x 2/3. The lines arrive already broken to the label's 330 units and
        // without the markup, and Bold comes from fontStyle, not from the tag.
        Assert.Equal(20f, t.PixelSize, 4);
        Assert.Equal(new[] { "Test before touch:", "live dead live" }, t.Lines);
        Assert.True(t.Bold);
        Assert.Equal(TextAnchor.MiddleCenter, t.Alignment);
        Assert.Equal(2 * 36f, label.preferredHeight, 3); // two lines of 1.2 x 30 canvas units
    }

    /// <summary>
    /// Doubles widths and leaves heights alone, so the same text breaks into more lines at an
    /// unchanged line height.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float pixelSize, bool bold) => TextMeasure.Approximation.Measure(text, pixelSize, bold) * new Vector2(2f, 1f);
    }

    /// <summary>
    /// Builds the same UI twice with one change between. Text, font size, width, overflow, rich
    /// text and measurer decide the lines, so changing one must give a new result, while moving the
    /// label must not break its text again. "none" has no branch in the switch and leaves the UI
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData("none", new[] { "Test before touch:", "live dead live" })]
    [InlineData("position", new[] { "Test before touch:", "live dead live" })]
    [InlineData("text", new[] { "short" })]
    [InlineData("text, as many lines", new[] { "Test after touch:", "dead live live" })]
    [InlineData("fontSize", new[] { "Test before touch: live dead live" })]
    [InlineData("width", new[] { "Test before touch: live dead live" })]
    [InlineData("overflow", new[] { "Test before touch: live dead live" })]
    [InlineData("richText", new[] { "Test before", "<b>touch</b>: live", "dead live" })]
    [InlineData("measurer", new[] { "Test", "before", "touch:", "live dead", "live" })]
    public void A_label_redraws_from_what_changed_and_an_unchanged_UI_hands_back_the_same_commands(string change, string[] expected)
    {
        var canvas = Ui.Canvas();
        var panel = Ui.Panel("Panel", canvas, 0, 300, 100, 100);
        panel.gameObject.AddComponent<RectMask2D>();
        Ui.Panel("Inner", panel, 0, 0, 50, 50);
        var label = Ui.Rect("Label", canvas, 0, 0, 330, 200).gameObject.AddComponent<Text>();
        label.text = "Test before <b>touch</b>: live dead live";
        label.fontSize = 30;
        host.Step();
        var list = new List<UiDrawCommand>();
        UiDrawList.Build(host.Engine, list);
        var first = list.ToArray();
        // Copies the records, since the commands held in first may be updated in place and would
        // then show new values. The copy is shallow: its Lines is still the same list.
        var kept = list.Select(c => c with { }).ToArray();
        var firstRects = list.Select(c => Rectangle(c, Vector2.Zero)).ToArray();
        var firstLines = ((UiTextCommand)list[^1]).Lines;

        // The measurer is static, so it has to be put back even if the step or the build throws,
        // or later tests would measure with the wide one.
        try
        {
            switch (change)
            {
                case "position":
                    panel.rectTransform!.anchoredPosition += new Vector2(60, 30);
                    label.rectTransform!.anchoredPosition += new Vector2(60, 30);
                    break;
                case "text": label.text = "short"; break;
                case "text, as many lines": label.text = "Test after <b>touch</b>: dead live live"; break;
                // Half the font size works like double the width, so text that needed two lines at
                // 330 units fits in one.
                case "fontSize": label.fontSize = 15; break;
                case "width": label.rectTransform!.sizeDelta = new Vector2(660, 200); break;
                case "overflow": label.horizontalOverflow = HorizontalWrapMode.Overflow; break;
                case "richText": label.supportRichText = false; break;
                case "measurer": TextMeasure.Measurer = new WideMeasurer(); break;
            }
            host.Step();
            UiDrawList.Build(host.Engine, list);
        }
        finally { TextMeasure.Measurer = TextMeasure.Approximation; }

        Assert.Equal(first.Select(Describe), list.Select(Describe));
        Assert.Equal(new[] { "Panel", "push Panel", "Inner", "pop", "Label" }, list.Select(Describe));
        Assert.Equal(expected, ((UiTextCommand)list[^1]).Lines);
        for (int i = 0; i < list.Count - 1; i++) Assert.Same(first[i], list[i]);
        // Moved commands are the same objects at the new place; a move is (60, 30) canvas units at 2/3 scale.
        var moved = change == "position" ? new Vector2(40, 20) : Vector2.Zero;
        Assert.Equal(firstRects.SkipLast(1), list.SkipLast(1).Select(c => Rectangle(c, -moved)));
        if (change is "none" or "position")
        {
            // A move changes where the label is drawn but not how its text breaks, so even the
            // list of lines is kept.
            Assert.Same(first[^1], list[^1]);
            Assert.Same(firstLines, ((UiTextCommand)list[^1]).Lines);
            Assert.Equal(firstRects[^1], Rectangle(list[^1], -moved));
            if (change == "none") Assert.Equal(kept[^1], list[^1]);
        }
        else
        {
            // A copy kept from before tells the change, whether the lines came in a list of their own or refilled the last one.
            Assert.NotEqual(kept[^1], list[^1]);
            // Two lines before and two after let the old list be refilled. The copy in kept shares
            // that list, so the inequality above must come from another value in the command. In
            // the other cases the first command still holds its old lines, so the new ones were
            // not written over them.
            if (change == "text, as many lines") Assert.Same(firstLines, ((UiTextCommand)list[^1]).Lines);
            else Assert.Equal(new[] { "Test before touch:", "live dead live" }, ((UiTextCommand)first[^1]).Lines);
        }
    }

    [Fact]
    public void Sliced_sprites_scale_their_border_and_filled_bars_arrive_cropped()
    {
        var tex = new Texture2D(64, 32);
        var canvas = Ui.Canvas();
        var frame = Ui.Panel("Frame", canvas, 0, 0, 600, 300);
        frame.sprite = Sprite.FromTexture(tex, new Vector4(12, 12, 12, 12));
        frame.type = ImageType.Sliced;
        var bar = Ui.Panel("Bar", canvas, 0, 600, 900, 60);
        bar.sprite = Sprite.FromTexture(tex);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        var pie = Ui.Panel("Pie", canvas, 0, 0, 60, 60);
        pie.type = ImageType.Filled;
        pie.fillAmount = 0.5f;
        host.Step();

        var list = UiDrawList.Build(host.Engine);
        var f = (UiImageCommand)list[0];
        var b = (UiImageCommand)list[1];
        var p = (UiRectCommand)list[2];

        // SliceBorder is in screen pixels, 12 x 2/3 = 8, while SourceBorder stays at the sprite's
        // own 12.
        Assert.Equal(new Vector4(8, 8, 8, 8), f.SliceBorder);
        Assert.Equal(new Vector4(12, 12, 12, 12), f.SourceBorder);
        // A quarter of 900 units is 225, or 150 pixels, and the texture is cropped to match: 64 x
        // 0.25 = 16 columns at full height.
        Assert.Equal(new Rect(0, 400, 150, 40).ToString(), b.ScreenRect.ToString());
        Assert.Equal(new Rect(0, 0, 16, 32).ToString(), b.SourceRect.ToString());
        // Pie has no sprite, so it comes as a UiRectCommand. Cropping can't express a radial fill,
        // so the command carries the method and the amount instead.
        Assert.Equal(new UiRadialFill(FillMethod.Radial360, 0, 0.5f, true), p.Fill);
    }
}
