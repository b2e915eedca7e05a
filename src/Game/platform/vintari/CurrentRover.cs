using System.Text.Json.Nodes;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>
/// The player signed in to the platform. <see cref="rvid"/> prefixes every per-player
/// preferences key; empty means the anonymous player, whose progress a first sign-in claims.
/// </summary>
public static class CurrentRover
{
    public static string emailAddr = "";
    public static string firstName = "";
    public static string lastName = "";
    public static string zipCode = "";
    public static string zipCodeLocServ = "";
    public static string rvid = "";

    [Voltwarden.StaticReset]
    internal static void ResetStatics() => emailAddr = firstName = lastName = zipCode = zipCodeLocServ = rvid = "";

    private const string What = "Profile";

    /// <summary>Reads the profile document; one that is not JSON (or has no "data" object) leaves the record as it was.</summary>
    public static void ParseUserData(string jsonData)
    {
        var doc = PlatformJson.Parse(jsonData, What);
        if (doc == null) return;
        if (doc is not JsonObject root || root["data"] is not JsonObject data)
        {
            GameEngine.CurrentLog.Error($"{What}: no \"data\" object; the signed-in player is unchanged");
            return;
        }
        emailAddr = PlatformJson.String(data, "email", What);
        firstName = PlatformJson.String(data, "firstName", What);
        lastName = PlatformJson.String(data, "lastName", What);
        zipCode = PlatformJson.String(data, "zipCode", What);
        rvid = PlatformJson.String(data, "rvid", What);
        CheckCurrentRoverData();
    }

    public static void CheckCurrentRoverData()
    {
        if (rvid.Length > 0 && FirstLogin()) ClaimExistingProgress();
    }

    /// <summary>Presence of the keys counts, not their values: a claim leaves zeros behind.</summary>
    public static bool FirstLogin()
        => !PlayerPrefs.HasKey(rvid + GameIdentifiers.bronzeBadgeCompletedTag)
           && !PlayerPrefs.HasKey(rvid + GameIdentifiers.silverBadgeCompletedTag)
           && !PlayerPrefs.HasKey(rvid + GameIdentifiers.goldBadgeCompletedTag);

    private static void ClaimExistingProgress()
    {
        foreach (var tag in GameIdentifiers.BadgeTags)
            PlayerPrefs.SetInt(rvid + tag, PlayerPrefs.GetInt(tag, 0));
        PlayerPrefs.SetFloat(rvid + "PlayTime", PlayerPrefs.GetFloat("PlayTime", 0f));
        PlayerPrefs.SetInt(rvid + "SafeWorkers", PlayerPrefs.GetInt("SafeWorkers", 0));
        ResetBadge();
    }

    private static void ResetBadge()
    {
        foreach (var tag in GameIdentifiers.BadgeTags) PlayerPrefs.SetInt(tag, 0);
        PlayerPrefs.SetFloat("PlayTime", 0f);
        PlayerPrefs.SetInt("SafeWorkers", 0);
    }

    public static string GetInitials()
    {
        string initials = "";
        if (firstName.Length > 0) initials += char.ToUpperInvariant(firstName[0]);
        if (lastName.Length > 0) initials += char.ToUpperInvariant(lastName[0]);
        return initials;
    }

    public static void ClearRover()
    {
        emailAddr = "";
        firstName = "";
        lastName = "";
        zipCode = "";
        rvid = "";
    }

    public static string GetRvid() => rvid;

    public static string GetZipCode()
    {
        zipCodeLocServ = "";
        return zipCode;
    }
}
