/*
 * Holds the game id and the badge tags that serve as preferences keys, bare for the anonymous
 * player and prefixed with the player's rvid after sign-in.
 */
namespace Kelvaro.Vintari;

public static class GameIdentifiers
{
    public static string gameID = "voltwarden";
    public static string bronzeBadgeCompletedTag = "bronzeBadge";
    public static string silverBadgeCompletedTag = "silverBadge";
    public static string goldBadgeCompletedTag = "goldBadge";

    internal static string[] BadgeTags => new[] { bronzeBadgeCompletedTag, silverBadgeCompletedTag, goldBadgeCompletedTag };
}
