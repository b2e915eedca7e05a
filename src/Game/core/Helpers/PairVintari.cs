/*
 * Holds two values in writable public fields; Equals is not overridden, so two pairs with equal
 * contents still differ.
 */
using System.Collections;
using System.Collections.Generic;

namespace Kelvaro.Vintari;

public class Pair<T>
{
    public T One;
    public T Two;

    public Pair(T one, T two)
    {
        One = one;
        Two = two;
    }
}

public class Pair<T1, T2>
{
    public T1 One;
    public T2 Two;

    public Pair(T1 one, T2 two)
    {
        One = one;
        Two = two;
    }
}
