using System.Collections.Generic;
using Impl = Kelvaro.Vintari.ListExtensions;

namespace Voltwarden;

/// <summary>The game's name for the platform's list helpers; every call lands in the platform's.</summary>
public static class ListExtensions
{
    /// <summary>Fisher–Yates from the back, drawing from the engine's generator so a seed replays the order.</summary>
    public static void Shuffle<T>(this IList<T> list) => Impl.Shuffle(list);

    /// <summary>Take the item at from out and insert it at to; out-of-range indices leave the list alone.</summary>
    public static void MoveItemIndex<T>(this IList<T>? list, int from, int to) => Impl.MoveItemIndex(list, from, to);
}
