using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Show / hide switch for its own object, bound to buttons.</summary>
public sealed class SetActive : Behaviour
{
    public void True() => gameObject.SetActive(true);
    public void False() => gameObject.SetActive(false);
    public void Toggle() => gameObject.SetActive(!gameObject.activeSelf);
}
