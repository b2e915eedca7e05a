/*
 * Draws and stores an identifier when the "firstInstall" key is missing, and reads it back through
 * GetUUID.
 */
using Voltwarden.Engine;

namespace Kelvaro.Net;

/// <summary>The installation's random identifier, made once on the first launch.</summary>
public static class GenerateUUID
{
    /// <summary>
    /// Filled only in the run that draws the identifier; later launches leave it empty, so read
    /// GetUUID instead.
    /// </summary>
    public static string uuid = "";

    public static void Init()
    {
        if (PlayerPrefs.HasKey("firstInstall"))
        {
            GameEngine.CurrentLog.Info("No UUID generated as not firstInstall");
            return;
        }
        PlayerPrefs.SetInt("firstInstall", 1);
        uuid = DeviceServices.NewUuid();
        PlayerPrefs.SetString("uuid", uuid);
        GameEngine.CurrentLog.Info(uuid);
    }

    public static string GetUUID() => PlayerPrefs.GetString("uuid", "");
}
