using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Keeps its object across scene changes. One static serves every carrier, so only the first
/// object that has it persists; any later carrier destroys itself, even a different object.
/// </summary>
public sealed class DontDestroy : Behaviour
{
    public static DontDestroy? instance;
    [StaticReset] internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }
}
