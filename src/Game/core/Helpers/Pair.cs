/*
 * Holds two values, either of one type or of two. The one-type form can be used in foreach,
 * through a small private enumerator that steps a position over the two properties; the two-type
 * form has no common element type to enumerate.
 */
using System.Collections;
using System.Collections.Generic;

namespace Voltwarden;

/// <summary>Two values of one type; enumerates First then Second.</summary>
public class Pair<T> : IEnumerable<T>
{
    public T First { get; set; }
    public T Second { get; set; }

    public Pair(T first, T second)
    {
        First = first;
        Second = second;
    }

    public IEnumerator<T> GetEnumerator() => new PairEnumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private sealed class PairEnumerator : IEnumerator<T>
    {
        private readonly Pair<T> pair;
        /// <summary>
        /// Starts before the first element, so the MoveNext calls of a foreach give 0 (First), 1
        /// (Second), then 2, which ends the loop.
        /// </summary>
        private int position = -1;

        public PairEnumerator(Pair<T> pair) { this.pair = pair; }

        public bool MoveNext()
        {
            position++;
            return position < 2;
        }

        /// <summary>
        /// Read from the pair on access, so a Second replaced during the loop is the one returned.
        /// </summary>
        public T Current => position == 0 ? pair.First : pair.Second;

        object? IEnumerator.Current => Current;

        public void Reset() => position = -1;

        public void Dispose() { }
    }
}

public class Pair<T1, T2>
{
    public T1 First { get; set; }
    public T2 Second { get; set; }

    public Pair(T1 first, T2 second)
    {
        First = first;
        Second = second;
    }
}
