using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The menu's question before the trainer's reset, over everything else on the menu.</summary>
public static class MenuClearPanel
{
    public const int SortingOrder = AttemptsScreen.PickerSortingOrder + 10;

    public static ClearRecordsPanel Build(MainMenuController controller)
    {
        var canvas = UiKit.Canvas("ClearCanvas", SortingOrder);
        var root = UiKit.Fill("ClearRecords", canvas.transform);
        var panel = root.AddComponent<ClearRecordsPanel>();
        // Catches every tap around the question, so nothing behind it is pressed by mistake.
        UiKit.Image(UiKit.Fill("Dim", root.transform, 400f), Color.black.WithAlpha(0.7f));

        // Above the start button, with the clearing button far from it: a tap meant for start never clears.
        var box = UiKit.Node("Panel", root.transform, UiKit.Centre, new Vector2(0f, 80f), new Vector2(1120f, 480f));
        UiKit.Image(box, ShellArt.NavyLight, 32f);
        var p = box.transform;
        UiKit.Image(UiKit.Node("Accent", p, UiKit.TopLeft, new Vector2(0f, -44f), new Vector2(10f, 90f)), ShellArt.Warning, 5f);
        panel.title = UiKit.ShrinkToFit(UiKit.Label(p, "Title", "", 48, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(56f, -40f), new Vector2(1010f, 96f), bold: true), 28);
        panel.body = UiKit.ShrinkToFit(UiKit.Label(p, "Body", "", 32, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(56f, -150f), new Vector2(1010f, 170f)), 20);

        var clear = UiKit.Button(p, "ClearButton", " ", UiKit.BottomRight, new Vector2(-56f, 44f), new Vector2(480f, 96f), ShellArt.Warning, ShellArt.Navy, 34, 20f);
        clear.onClick.AddPersistentListener(panel, nameof(ClearRecordsPanel.Clear_OnTap));
        panel.clearLabel = clear.GetComponentInChildren<Text>();
        var keep = UiKit.Button(p, "KeepButton", " ", UiKit.BottomLeft, new Vector2(56f, 44f), new Vector2(480f, 96f), ShellArt.Steel, ShellArt.Ink, 34, 20f);
        keep.onClick.AddPersistentListener(panel, nameof(ClearRecordsPanel.Keep_OnTap));
        panel.keepLabel = keep.GetComponentInChildren<Text>();

        root.SetActive(false);
        controller.clearPanel = panel;
        return panel;
    }
}
