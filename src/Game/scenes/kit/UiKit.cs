using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Small builders for the shell's UI, so scene code reads as layout rather than plumbing.</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f),
        BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    public static SceneObject Canvas(string name, int sortingOrder)
    {
        var go = SceneObject.CreateUI(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A UI object whose pivot sits on its anchor, so pos is the offset from that point of the parent.</summary>
    public static SceneObject Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = go.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return go;
    }

    /// <summary>A UI object with the default centred anchors and no size, for callers that place it themselves.</summary>
    public static SceneObject Node(string name, Transform parent) => SceneObject.CreateUI(name, parent);

    /// <summary>Fill the parent, grown by margin on every side (negative shrinks).</summary>
    public static SceneObject Fill(string name, Transform parent, float margin = 0f)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = go.rectTransform!;
        rt.Stretch();
        rt.sizeDelta = new Vector2(margin * 2f, margin * 2f);
        return go;
    }

    public static Image Image(SceneObject go, Color color, float cornerRadius = 0f, Sprite? sprite = null)
    {
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        img.sprite = sprite;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align,
        Vector2 anchor, Vector2 pos, Vector2 box, bool bold = false)
    {
        var go = Node(name, parent, anchor, pos, box);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        // Every label shrinks rather than spill: a longer translation or a long name must stay in its box.
        return ShrinkToFit(t, FittedMinimum(size));
    }

    /// <summary>The smallest size a label of this size shrinks to: still readable, a little over two thirds of it.</summary>
    public static int FittedMinimum(int size) => Math.Min(size, Math.Max(12, (int)MathF.Round(size * 0.7f)));

    /// <summary>Shrinks the text (down to minSize) from its font size, whatever that is set to later, rather than let it spill out of its box.</summary>
    public static Text ShrinkToFit(Text t, int minSize)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = minSize;
        t.resizeTextMaxSize = 0;
        return t;
    }

    /// <summary>The label follows the localisation table's language by key (an empty key is filled in later).</summary>
    public static Text Localize(Text t, string key)
    {
        t.gameObject.AddComponent<Kelvaro.Vintari.KVTLocalizedText>().key = key;
        return t;
    }

    /// <summary>A rounded button with a centred label; hover brightens, press darkens.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size,
        Color fill, Color ink, int fontSize, float radius = 18f)
    {
        var go = Node(name, parent, anchor, pos, size);
        var img = Image(go, fill, radius);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.colors = Tints();
        if (text.Length > 0)
        {
            // Small buttons give their label more of the width; a long translation shrinks before it breaks.
            float pad = MathF.Min(32f, size.X * 0.1f);
            ShrinkToFit(Label(go.transform, "Label", text, fontSize, ink, TextAnchor.MiddleCenter, Centre, Vector2.Zero, size - new Vector2(pad, 8f), bold: true),
                Math.Min(18, FittedMinimum(fontSize)));
        }
        return b;
    }

    /// <summary>An icon at the button's left edge; the label moves right of it so the icon never covers a letter.</summary>
    public static Image LeadingIcon(Button button, Sprite icon, float size, float inset)
    {
        var go = Node("Icon", button.transform, Left, new Vector2(inset, 0f), new Vector2(size, size));
        var img = Image(go, Color.white, 0f, icon);
        img.raycastTarget = false;
        if (button.transform.Find("Label")?.gameObject.rectTransform is { } label)
        {
            float box = button.gameObject.rectTransform!.sizeDelta.X;
            float left = inset + size + 8f, right = MathF.Min(32f, box * 0.1f) / 2f;
            label.sizeDelta = new Vector2(box - left - right, label.sizeDelta.Y);
            label.anchoredPosition = new Vector2((left - right) / 2f, label.anchoredPosition.Y);
        }
        return img;
    }

    /// <summary>A square button showing only an icon (the icon is its own child so it can carry a tag).</summary>
    public static (Button button, Image icon) IconButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 pos, float size)
    {
        var b = Button(parent, name, "", anchor, pos, new Vector2(size, size), ShellArt.Steel, ShellArt.Ink, 20, size * 0.28f);
        var iconGo = Node("Icon", b.transform, Centre, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        var img = Image(iconGo, ShellArt.Ink, 0f, icon);
        img.raycastTarget = false;
        return (b, img);
    }

    public static ColorBlock Tints()
    {
        var c = ColorBlock.defaultColorBlock;
        c.normalColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        c.highlightedColor = Color.white;
        c.pressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        c.selectedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        c.disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f);
        c.colorMultiplier = 1f;
        c.fadeDuration = 0.08f;
        return c;
    }
}
