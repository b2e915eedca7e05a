using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Switching objects that a builder may have left out: a missing one is skipped, never an error.</summary>
public static class Activation
{
    public static void Set(SceneObject? o, bool on)
    {
        if (o != null && o.activeSelf != on) o.SetActive(on);
    }

    public static void Set(bool on, params SceneObject?[] objects)
    {
        foreach (var o in objects) Set(o, on);
    }

    /// <summary>Only the object at <paramref name="index"/> of the set is active.</summary>
    public static void Only(SceneObject?[] set, int index)
    {
        for (int i = 0; i < set.Length; i++) Set(set[i], i == index);
    }
}
