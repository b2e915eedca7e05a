using System;
using Voltwarden.Engine;

namespace Voltwarden.Internal;

internal static class SiblingLookup
{
    /// <summary>
    /// The component of type T on the owner's object, looked up at the first call only; when it is
    /// missing then, onMissing runs that once. The owner keeps both fields so a copy re-points them.
    /// </summary>
    public static T? Once<TOwner, T>(TOwner owner, ref bool looked, ref T? found, Action<TOwner> onMissing)
        where TOwner : Component where T : Component
    {
        if (!looked)
        {
            looked = true;
            found = owner.GetComponent<T>();
            // A destroyed component counts as missing, as it does everywhere in the engine.
            if ((EngineObject?)found == null) onMissing(owner);
        }
        return found;
    }
}
