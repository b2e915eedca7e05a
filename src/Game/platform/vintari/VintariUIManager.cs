using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>Referenced by the platform's scenes; the badge-showing flow it stands for is not part of this game.</summary>
public class VintariUIManager : Behaviour { }

/// <summary>Referenced by the platform's scenes; the game has no embedded web view.</summary>
public class WebViewController : Behaviour { }
