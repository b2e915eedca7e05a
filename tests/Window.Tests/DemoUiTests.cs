using System.Numerics;
using Voltwarden.App;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>The demo's UI as the window drives it: pointer positions mapped from window pixels, the engine routing them.</summary>
[Collection("engine statics")]
public class DemoUiTests
{
    private static HeadlessHost Demo(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        DemoScene.Register(host.Engine);
        host.RunScene(DemoScene.Name);
        return host;
    }

    private static float SlideX(HeadlessHost host)
        => ((RectTransform)host.Engine.FindPath("Canvas/Slide Panel")!.transform).anchoredPosition.X;

    // The button's centre in window pixels (y down) at each size: canvas (160, 578) scaled by
    // min(w/1280, h/720) and letterboxed to the middle.
    public static TheoryData<int, int, Vector2> ButtonCentres => new()
    {
        { 1280, 720, new(160, 142) },
        { 1000, 1000, new(125f, 1000 - (218.75f + 578 * 0.78125f)) },
        { 1920, 1080, new(240 + 0, 213) },
    };

    [Theory]
    [MemberData(nameof(ButtonCentres))]
    public void Clicking_show_panel_through_the_letterbox_slides_the_panel_in_with_a_click(int w, int h, Vector2 window)
    {
        using var host = Demo(w, h);
        var screen = InputMapping.WindowToScreen(window, new Vector2(w, h), new Vector2(w, h));
        Assert.Equal(DemoScene.SlideHiddenX, SlideX(host));

        host.ClickAt(screen);
        host.StepSeconds(1f);
        Assert.Equal(DemoScene.SlideShownX, SlideX(host));
        Assert.Contains(AudioSystem.Of(host.Engine).History, s => s.clip == "click" && s.oneShot);

        host.ClickAt(screen);
        host.StepSeconds(1f);
        Assert.Equal(DemoScene.SlideHiddenX, SlideX(host));
    }

    [Fact]
    public void Clicks_beside_the_button_or_in_the_letterbox_band_do_nothing()
    {
        using var host = Demo(1000, 1000);
        // Above the canvas (the band is 218 px tall), then on the panel but right of the button.
        foreach (var window in new[] { new Vector2(125, 100), new Vector2(400, 330) })
        {
            host.ClickAt(InputMapping.WindowToScreen(window, new Vector2(1000), new Vector2(1000)));
            host.StepSeconds(0.5f);
        }
        Assert.Equal(DemoScene.SlideHiddenX, SlideX(host));
        Assert.DoesNotContain(AudioSystem.Of(host.Engine).History, s => s.clip == "click");
    }

    [Fact]
    public void Hovering_tints_the_button_and_moving_away_restores_it()
    {
        using var host = Demo(1280, 720);
        var image = host.Engine.FindPath("Canvas/Panel/Show Panel")!.GetComponent<Image>()!;
        var normal = image.drawColor;

        host.MoveTo(new Vector2(160, 578));
        host.Step();
        var hovered = image.drawColor;
        host.MoveTo(new Vector2(900, 100));
        host.Step();

        Assert.NotEqual(normal, hovered);
        Assert.Equal(normal, image.drawColor);
    }
}
