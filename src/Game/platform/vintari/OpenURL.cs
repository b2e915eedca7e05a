using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>Opens its address in the player's browser; only http and https addresses go out.</summary>
public class OpenURL : Behaviour
{
    public string URL = "";

    public void Launch() => DeviceServices.OpenUrl(URL, GameEngine.Require().Log);
}
