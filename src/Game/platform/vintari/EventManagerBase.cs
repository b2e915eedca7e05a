using System.Collections.Generic;
using System.Text;
using System.Text.Json.Nodes;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>
/// The game's events for the platform, the badges it earns, and the two flags a badge-showing
/// UI waits on. The event texts are the "events" member of a platform request; their delivery is
/// the caller's (through <see cref="Kelvaro.Net.AWSWrapper"/>).
/// </summary>
public static class EventManagerBase
{
    public static List<EventVar> eventVars = new();
    public static bool UIManagerShouldShowBadges;
    public static bool waitingForBadgeData = true;
    public static bool beenInitilized;

    [Voltwarden.StaticReset]
    internal static void ResetStatics()
    {
        eventVars = new();
        UIManagerShouldShowBadges = false;
        waitingForBadgeData = true;
        beenInitilized = false;
    }

    private const string What = "Badge answer";

    public static void Init()
    {
        foreach (var tag in GameIdentifiers.BadgeTags)
        {
            string t = tag;
            eventVars.Add(new EventVar(t + "Change", t + "Completed",
                () => PlayerPrefs.GetInt(CurrentRover.rvid + t, 0) == 1 ? "true" : "false"));
        }
        waitingForBadgeData = true;
        beenInitilized = true;
    }

    public static void GiveBronzeBadge() => PlayerPrefs.SetInt(CurrentRover.rvid + GameIdentifiers.bronzeBadgeCompletedTag, 1);
    public static void GiveSilverBadge() => PlayerPrefs.SetInt(CurrentRover.rvid + GameIdentifiers.silverBadgeCompletedTag, 1);
    public static void GiveGoldBadge() => PlayerPrefs.SetInt(CurrentRover.rvid + GameIdentifiers.goldBadgeCompletedTag, 1);

    /// <summary>The badge events text, one event per variable; a badge answer is expected from now on.</summary>
    public static string SendBadgeEvent()
    {
        if (!beenInitilized) Init();
        var sb = new StringBuilder("\"events\":[");
        for (int i = 0; i < eventVars.Count; i++)
        {
            var v = eventVars[i];
            sb.Append("{\"event\":\"").Append(v.jsonTitle).Append("\",\"data\": {\"").Append(v.jsonProp).Append("\":")
              .Append(v.getFunction()).Append("}}");
            if (i < eventVars.Count - 1) sb.Append(',');
        }
        sb.Append(']');
        waitingForBadgeData = true;
        return sb.ToString();
    }

    /// <summary>A data event; each value must already be a JSON literal (it is lower-cased, not quoted).</summary>
    public static string SendDataEvent(string eventName, List<Pair<string, string>>? data)
    {
        if (!beenInitilized) Init();
        var sb = new StringBuilder("\"events\":[{ \"event\": \"").Append(eventName).Append("\", \"data\" : {");
        if (data != null)
            for (int i = 0; i < data.Count; i++)
            {
                sb.Append('"').Append(data[i].One).Append("\": ").Append((data[i].Two ?? "").ToLowerInvariant());
                if (i < data.Count - 1) sb.Append(',');
            }
        sb.Append("}}]");
        return sb.ToString();
    }

    /// <summary>Queues each awarded badge. A malformed answer queues nothing and is logged; the wait ends either way.</summary>
    public static void ParseEventReturnData(string jsonData)
    {
        var log = GameEngine.CurrentLog;
        log?.Info("Badge Data:" + jsonData);
        waitingForBadgeData = false;
        if (string.IsNullOrEmpty(jsonData)) return;

        var doc = PlatformJson.Parse(jsonData, What);
        if (doc == null) return;
        var data = (doc as JsonObject)?["data"];
        if (data == null) return;
        if (data is not JsonArray entries)
        {
            log?.Error($"{What}: \"data\" is {data.GetValueKind()}, not a list; no badges queued");
            return;
        }
        foreach (var entry in entries)
        {
            if ((entry as JsonObject)?["badge"] is not JsonObject b)
            {
                log?.Warning($"{What}: an entry without a \"badge\" object was skipped");
                continue;
            }
            BadgeController.AddNewBadge(
                PlatformJson.String(b, "title", What), PlatformJson.String(b, "description", What),
                PlatformJson.String(b, "title_sp", What), PlatformJson.String(b, "description_sp", What),
                PlatformJson.String(b, "image", What));
        }
    }

    public static void BadgeEventFailed() => waitingForBadgeData = false;
    public static bool WaitForBadgeData() => waitingForBadgeData;
    public static void ReadyToShowBadges() => UIManagerShouldShowBadges = true;

    /// <summary>Each "may show" mark is consumed by its first reader.</summary>
    public static bool GetShouldShowBadges()
    {
        bool show = UIManagerShouldShowBadges;
        UIManagerShouldShowBadges = false;
        return show;
    }

    /// <summary>Back to the state of a fresh run (tests and sign-out flows).</summary>
    public static void Reset()
    {
        eventVars = new List<EventVar>();
        UIManagerShouldShowBadges = false;
        waitingForBadgeData = true;
        beenInitilized = false;
    }
}
