using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.App;

/// <summary>The check scenes lay their UI out in canvas pixels from the bottom-left corner.</summary>
internal static class DemoUi
{
    public static RectTransform Place(string name, Transform parent, Rect r)
    {
        var rt = SceneObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(r.x, r.y);
        rt.sizeDelta = new Vector2(r.width, r.height);
        return rt;
    }
}
