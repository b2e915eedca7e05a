/*
 * Queues awarded badges for the popup. AddNewBadge makes the single instance if needed and starts
 * LoadBadge, which tries for the picture and then appends the badge, with or without one. The
 * platform canvas asks CheckForQueuedBadges and takes the head with GetLatestBadge; the badge
 * leaves the list when the popup passes it to ConfirmedViewedBadge.
 */
using System.Collections;
using System.Collections.Generic;
using System.IO;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>
/// Holds awarded badges until the player has seen them, loading each one's image first. One per
/// run; it survives scene changes.
/// </summary>
public class BadgeController : Behaviour
{
    public static BadgeController? instance;
    public static bool loadingBadges;
    public List<Badge> currentBadgesQueue = new();

    /// <summary>Real seconds a badge image may take to arrive.</summary>
    public static int ImageTimeoutSeconds = 30;

    public static void CreateInstance()
    {
        if (instance) return;
        var go = new SceneObject("BadgeControllerGhost");
        instance = go.AddComponent<BadgeController>();
        instance.currentBadgesQueue ??= new List<Badge>();
        DontDestroyOnLoad(go);
    }

    public static void AddNewBadge(string _title, string _desc, string _title_sp, string _desc_sp, string imageURL)
    {
        CreateInstance();
        var badge = new Badge(_title, _desc, _title_sp, _desc_sp, null);
        instance!.StartCoroutine(instance.LoadBadge(badge, imageURL ?? ""));
    }

    /// <summary>
    /// Badges join the queue as their loads end, not as they were awarded: one with a slow download
    /// can land behind a later one with a stored picture.
    /// </summary>
    private IEnumerator LoadBadge(Badge badge, string imageURL)
    {
        loadingBadges = true;
        if (imageURL.Contains("http"))
        {
            // The request is disposed when this block ends, so the badge's own texture is made
            // from its pixels before that.
            using var web = WebRequest.GetTexture(imageURL);
            // A stalled image server must not hold the badge back for good.
            web.timeout = ImageTimeoutSeconds;
            web.SendWebRequest();
            while (!web.isDone) yield return null;
            var picture = web.downloadHandlerTexture?.texture;
            if (web.result != WebRequest.Result.Success || picture == null)
                Log.Warning("Problem downloading badge image: " + (web.error ?? "no image in the answer"));
            else
                badge.image = new Texture2D(picture.width, picture.height, picture.pixels, badge.title);
        }
        else
        {
            badge.image = LoadStoredImage(imageURL);
        }
        currentBadgesQueue.Add(badge);
        Log.Info("Loaded new badge: " + badge.title);
        loadingBadges = false;
    }

    /// <summary>A picture shipped with the game; a badge without one is still queued, as after a failed download.</summary>
    private static Texture2D? LoadStoredImage(string name)
    {
        // Resolve is skipped for an empty name, which counts as a miss. Misses, undecodable data
        // and IO errors each log a warning and give null.
        var engine = GameEngine.Require();
        string? path = name.Length == 0 ? null : engine.Assets.Resolve(name, ".png");
        if (path == null)
        {
            engine.Log.Warning($"Badge image '{name}' is not a stored image; the badge is shown without one");
            return null;
        }
        try
        {
            if (PngDecoder.TryDecode(File.ReadAllBytes(path), out var image, out string why) && image != null)
                return new Texture2D(image.width, image.height, image.pixels, name);
            engine.Log.Warning($"Badge image '{name}' could not be decoded: {why}");
        }
        catch (IOException e)
        {
            engine.Log.Warning($"Badge image '{name}' could not be read: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Looks at the head without removing it, so the same badge comes back on the next call until
    /// it is confirmed.
    /// </summary>
    public static Badge? GetLatestBadge()
    {
        CreateInstance();
        var queue = instance!.currentBadgesQueue;
        if (queue.Count == 0)
        {
            GameEngine.CurrentLog.Info("Found no badges: ");
            return null;
        }
        GameEngine.CurrentLog.Info("Found a badge: " + queue[0].title);
        return queue[0];
    }

    public static void ConfirmedViewedBadge(Badge? viewedBadge)
    {
        if (!instance || viewedBadge == null) return;
        var queue = instance!.currentBadgesQueue;
        // Badge has no equality of its own, so the match is by reference: the very object shown
        // must be passed, and a second confirmation does nothing.
        if (queue.Count == 0 || !queue.Contains(viewedBadge)) return;
        GameEngine.CurrentLog.Info("Confirmed: " + viewedBadge);
        queue.Remove(viewedBadge);
    }

    /// <summary>
    /// Only looks, and unlike GetLatestBadge creates no instance; none means no badges.
    /// </summary>
    public static bool CheckForQueuedBadges()
        => instance && instance!.currentBadgesQueue.Count > 0 && instance.currentBadgesQueue[0] != null;

    protected override void OnDestroy()
    {
        // A second copy being destroyed must not clear the reference to the registered one.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
