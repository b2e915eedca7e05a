/*
 * Holds two values of independent types; SendDataEvent reads them as property name and literal.
 */
namespace Kelvaro.Vintari
{
    public class Pair<T, U>
    {
        public T One;
        public U Two;

        public Pair(T one, U two)
        {
            One = one;
            Two = two;
        }
    }
}
