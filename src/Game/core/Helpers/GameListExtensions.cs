using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The game's own list helpers, same behaviour as the platform's.</summary>
public static class ListExtensions
{
    /// <summary>Fisher–Yates from the back, drawing from the engine's generator so a seed replays the order.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 0)
        {
            int j = Rng.Range(0, n);
            n--;
            (list[j], list[n]) = (list[n], list[j]);
        }
    }

    /// <summary>Take the item at from out and insert it at to; out-of-range indices leave the list alone.</summary>
    public static void MoveItemIndex<T>(this IList<T>? list, int from, int to)
    {
        if (list == null || from < 0 || list.Count == 0 || to < 0 || from >= list.Count || to >= list.Count) return;
        var item = list[from];
        list.RemoveAt(from);
        list.Insert(to, item);
    }
}
