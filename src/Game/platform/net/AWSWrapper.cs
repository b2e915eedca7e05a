/*
 * Sends API calls through a single client object that ApiCall creates on demand. ApiCall queues
 * the request, StartNextCall takes the next one, and CallSequence prepares it, runs an Exchange,
 * raises the outcome and moves on. An unanswered request marked for caching goes to the cache
 * file, and ReplaySequence sends the stored ones again beside the live calls. Both sequences share
 * currentRetryTime, which doubles on failure and returns to the minimum on success. callRunning
 * keeps live calls to one at a time, and cacheRoutine keeps replays to one loop.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Text;
using Voltwarden.Engine;
using IPAddress = System.Net.IPAddress;

namespace Kelvaro.Net;

public delegate void OnApiCallFinished(AWSResponseModel response);

/// <summary>
/// Client of the learning platform's JSON API. Calls run one at a time in arrival order; each
/// outcome reaches <see cref="onApiCallFinished"/> under the hash <see cref="ApiCall"/> returned.
/// Unanswered requests marked for caching go to a file and are replayed with a doubling pause.
/// The client object lives in the current scene and dies with it, queue and all.
/// </summary>
public partial class AWSWrapper : Behaviour
{
    public const string DefaultRootUrl = "https://api.kelvaro.example/v1";

    public static string rootUrl = DefaultRootUrl;
    public static bool isUseApiKey = true;
    public static string apiKey = "";
    public static float timeOut = 30f;
    public static bool isCache;
    public static string cacheFileName = "request-cache";
    public static float minRetryTime = 1f;
    public static float maxRetryTime = 64f;
    public static bool isLog;
    public static int apiCallHashLength = 10;
    public static string apiKeyAlias = "x-api-key";
    public static string contentTypeAlias = "Content-Type";
    public static string contentType = "application/json";

    public static event OnApiCallFinished? onApiCallFinished;
    public static AWSWrapper? instance;
    [Voltwarden.StaticReset] internal static void ResetStatics() => instance = null;

    private const string HashCharacters = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private Queue<KeyValuePair<string, AWSRequestModel>> apiQueue = new();
    private Coroutine? apiRoutine;
    private string cacheFilePath = "";
    /// <summary>
    /// Seconds to wait before the next replay. Live calls change it too, so a live success shortens
    /// the next pause of a running replay loop.
    /// </summary>
    public float currentRetryTime;
    private Coroutine? cacheRoutine;
    /// <summary>
    /// True from the moment a call leaves the queue until StartNextCall finds the queue empty; this
    /// flag, not apiRoutine, decides whether a new call may start.
    /// </summary>
    private bool callRunning;
    private RequestCacheFile? cacheFile;

    /// <summary>Queues a call and returns its hash at once; the outcome arrives through <see cref="onApiCallFinished"/>.</summary>
    public static string ApiCall(AWSRequestModel request)
    {
        // No outcome is raised under this hash in a replayed run or for a null request, so a
        // caller must not wait for one there.
        string hash = GenerateApiCallHashString();
        // A replay sends nothing and caches nothing; the hash is still drawn, as the recorded run drew it.
        if (GameEngine.Current?.IsReplay == true) return hash;
        CreateInstance();
        var client = instance!;
        if (request == null)
        {
            GameEngine.CurrentLog.Error("AWSWrapper: ApiCall without a request; nothing sent");
            return hash;
        }
        client.apiQueue.Enqueue(new KeyValuePair<string, AWSRequestModel>(hash, request));
        // While a call runs, queueing is enough, as its sequence calls StartNextCall at the end.
        // That covers calls made by a handler of onApiCallFinished too, since callRunning is still
        // true then.
        if (!client.callRunning)
            client.StartNextCall();
        return hash;
    }

    private static void CreateInstance()
    {
        if (instance) return;
        var go = new SceneObject("AWSWrapperGhost");
        instance = go.AddComponent<AWSWrapper>();
        instance.apiQueue ??= new Queue<KeyValuePair<string, AWSRequestModel>>();
        // Read only here: switching isCache on later gives an existing client no cacheFile, and
        // its unanswered requests are then not stored.
        if (isCache)
        {
            instance.cacheFilePath = System.IO.Path.Combine(Application.persistentDataPath, cacheFileName + ".json");
            instance.cacheFile = new RequestCacheFile(instance.cacheFilePath);
            try { instance.cacheFile.EnsureExists(); }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException)
            {
                GameEngine.CurrentLog.Error($"AWSWrapper: request cache '{instance.cacheFilePath}' cannot be created: {e.Message}");
            }
        }
        instance.currentRetryTime = minRetryTime;
    }

    private static string GenerateApiCallHashString()
    {
        // StringBuilder refuses a negative capacity, hence the Math.Max; a length of 0 or less
        // gives an empty hash. The default 10 characters out of 62 give about 8.4e17 combinations,
        // and repeats are not checked for.
        var sb = new StringBuilder(Math.Max(0, apiCallHashLength));
        for (int i = 0; i < apiCallHashLength; i++)
            sb.Append(HashCharacters[Rng.Range(0, HashCharacters.Length)]);
        return sb.ToString();
    }

    private static void Trace(string message)
    {
        if (isLog) GameEngine.CurrentLog.Info(message);
    }

    /// <summary>Takes the head of the queue and runs it; idle when the queue is empty.</summary>
    private void StartNextCall()
    {
        if (apiQueue.Count == 0)
        {
            callRunning = false;
            apiRoutine = null;
            return;
        }
        var next = apiQueue.Dequeue();
        // Set before the sequence runs: a call refused at once finishes inside StartCoroutine.
        callRunning = true;
        var routine = StartCoroutine(CallSequence(next.Key, next.Value));
        // If the call ended inside StartCoroutine, its sequence has already started the next call
        // or gone idle, and storing this finished routine would overwrite that newer state.
        if (callRunning && !routine.IsFinished) apiRoutine = routine;
    }

    private IEnumerator CallSequence(string hash, AWSRequestModel request)
    {
        PrepareRequest(request);
        request.shadowHash = hash;
        // Built when the call starts, so a rootUrl changed while it waited applies. The parts are
        // joined without a separator: after a root ending in /v1, apiUrl has to bring its own
        // slash.
        string url = string.IsNullOrEmpty(request.basicGETOverrideURL)
            ? rootUrl + request.apiUrl + request.apiParameters
            : request.basicGETOverrideURL;
        Trace("AWSWrapper: API call started with hash " + hash + " to " + url);

        var exchange = new Exchange();
        yield return exchange.Run(this, request, url, logBasicGet: true,
            timeoutLine: "AWSWrapper: API call with hash " + hash + " timed out");

        // Answered means that a server replied, not that it agreed: an error with status 404 or
        // 500 counts, so it is not cached and does not lengthen the pause. An error without a
        // status (-1) or a timeout is unanswered.
        bool answered;
        if (exchange.errorReported)
        {
            if (exchange.statusCode <= 0) Trace("AWSWrapper: API call with hash " + hash + " is not through");
            answered = !exchange.givenUp && exchange.statusCode > 0;
        }
        else answered = !exchange.givenUp;

        UpdateRetryTime(answered);
        var response = new AWSResponseModel(!answered, hash,
            exchange.givenUp ? null : exchange.headers,
            exchange.givenUp ? "" : exchange.text, false);
        RaiseFinished(response);
        if (answered) Trace("AWSWrapper: API call made with hash " + hash + " successful");

        // Handlers have just run and may have destroyed this client; only a living one takes the
        // next call.
        if (this)
        {
            apiRoutine = null;
            StartNextCall();
        }

        // Stored before the replay check below, so that a loop started there already finds this
        // request.
        if (!answered && request.isCached) CacheRequest(request);

        if (cacheRoutine == null || cacheRoutine.IsFinished)
        {
            UpdateRetryTime(true);
            cacheRoutine = null;
            var replay = StartCoroutine(ReplaySequence());
            if (!replay.IsFinished) cacheRoutine = replay;
        }
    }

    private static void RaiseFinished(AWSResponseModel response)
    {
        var handlers = onApiCallFinished;
        if (handlers == null) return;
        foreach (OnApiCallFinished h in handlers.GetInvocationList())
        {
            try { h(response); }
            catch (Exception e) { GameEngine.CurrentLog.Exception(e, "AWSWrapper: a subscriber of onApiCallFinished failed"); }
        }
    }

    /// <summary>Content type always ours; our key unless the caller brought one; never an empty body.</summary>
    private static void PrepareRequest(AWSRequestModel request)
    {
        request.apiHeader ??= new SerializableDictionay<string, string>();
        var dict = request.apiHeader.dict;
        // Removed first because the dictionary may hold another spelling, such as "content-type",
        // which would go out beside ours.
        RemoveHeader(dict, contentTypeAlias);
        dict[contentTypeAlias] = contentType;
        // An empty key header only earns a rejection; the call goes out without one instead.
        if (isUseApiKey && apiKey.Length > 0 && FindHeader(dict, apiKeyAlias) == null) dict[apiKeyAlias] = apiKey;
        if (string.IsNullOrEmpty(request.apiPayload)) request.apiPayload = "{}";
    }

    /// <summary>
    /// Sends the stored requests until none is left. Outcomes reach the trace log but not
    /// onApiCallFinished, because the caller was already told under its hash that the call failed.
    /// </summary>
    private IEnumerator ReplaySequence()
    {
        var request = DecacheRequest();
        while (request != null)
        {
            yield return new WaitForSeconds(currentRetryTime);
            PrepareRequest(request);
            string url = rootUrl + request.apiUrl + request.apiParameters;
            var exchange = new Exchange();
            yield return exchange.Run(this, request, url, logBasicGet: false,
                timeoutLine: "AWSWrapper: cached API call with hash " + request.shadowHash + " timed out");

            bool failed;
            if (exchange.errorReported)
            {
                failed = exchange.statusCode <= 0 || exchange.givenUp;
                if (exchange.statusCode <= 0) Trace("AWSWrapper: cached API call with hash " + request.shadowHash + " is not through");
            }
            else failed = exchange.givenUp;

            UpdateRetryTime(!failed);
            // Only now does the line leave the file, so a quit during the pause loses nothing.
            ForgetReplayed();
            // With requests A and B stored, a failing A leaves the order B, A, so one bad request
            // does not hold up the rest.
            if (failed) CacheRequest(request);
            else Trace("AWSWrapper: cached API call with hash " + request.shadowHash + " made successful");
            request = DecacheRequest();
        }
        cacheRoutine = null;
    }

    private void CacheRequest(AWSRequestModel request)
    {
        if (!isCache || cacheFile == null) return;
        try
        {
            // The key is a deployment secret: it is added again when the request is replayed.
            var stored = request.CloneWithoutHeader(apiKeyAlias);
            // Unindented JSON escapes newlines inside strings, so a request is a single line, as
            // the file's format needs.
            cacheFile.Append(JsonRecord.ToJson(stored));
        }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException)
        {
            Log.Error($"AWSWrapper: request with hash {request.shadowHash} could not be cached: {e.Message}");
        }
    }

    /// <summary>The first stored request; its line stays in the file until <see cref="ForgetReplayed"/>.</summary>
    private AWSRequestModel? DecacheRequest()
    {
        if (!isCache || cacheFile == null) return null;
        try
        {
            return cacheFile.PeekFirst(ParseStoredRequest, Log);
        }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException)
        {
            Log.Error($"AWSWrapper: request cache '{cacheFilePath}' cannot be read: {e.Message}");
            // Null ends the replay loop, so after a read error the next finished live call starts
            // a new one.
            return null;
        }
    }

    private void ForgetReplayed()
    {
        if (!isCache || cacheFile == null) return;
        // Requests stored since DecacheRequest were appended at the end, so the first line is
        // still the one just replayed.
        try { cacheFile.RemoveFirst(); }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException)
        {
            Log.Error($"AWSWrapper: request cache '{cacheFilePath}' cannot be rewritten: {e.Message}");
        }
    }

    private static AWSRequestModel? ParseStoredRequest(string line)
    {
        var r = JsonRecord.FromJson<AWSRequestModel>(line);
        // Null makes PeekFirst set the line aside in the rejected file, as a parse exception does.
        if (r == null || (string.IsNullOrEmpty(r.apiUrl) && string.IsNullOrEmpty(r.apiMethod))) return null;
        return r;
    }

    private void UpdateRetryTime(bool success)
    {
        // With the defaults 1 and 64, failures in a row give 2, 4, 8, 16, 32, 64 and then stay at
        // 64; one success goes back to 1.
        currentRetryTime = success ? minRetryTime : Math.Min(maxRetryTime, currentRetryTime * 2f);
    }

    private static int GetStatusCode(Dictionary<string, string>? header) => StatusCodeOf(header);

    /// <summary>The first run of three digits in the "STATUS" line; -1 when there is none.</summary>
    internal static int StatusCodeOf(IReadOnlyDictionary<string, string>? header)
    {
        if (header == null || !header.TryGetValue("STATUS", out var status) || status == null) return -1;
        // In "HTTP/1.1 404 Not Found" the digits of 1.1 are no run of three, so the first match is
        // 404, from 4 * 100 + 0 * 10 + 4. The bound i + 2 keeps the look-ahead inside the text.
        for (int i = 0; i + 2 < status.Length; i++)
            if (char.IsAsciiDigit(status[i]) && char.IsAsciiDigit(status[i + 1]) && char.IsAsciiDigit(status[i + 2]))
                return (status[i] - '0') * 100 + (status[i + 1] - '0') * 10 + (status[i + 2] - '0');
        return -1;
    }

    private static string? FindHeader(Dictionary<string, string> dict, string name)
    {
        // HTTP header names ignore case but dictionary keys by default do not, so the pairs are
        // searched. An empty value still counts as found, which leaves a caller's own key header
        // alone.
        foreach (var pair in dict)
            if (string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)) return pair.Value;
        return null;
    }

    private static void RemoveHeader(Dictionary<string, string> dict, string name)
    {
        var doomed = new List<string>();
        foreach (var key in dict.Keys)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) doomed.Add(key);
        foreach (var key in doomed) dict.Remove(key);
    }

    /// <summary>The key may only travel encrypted, or stay on this machine.</summary>
    internal static bool MayCarryKey(string url, out string host)
    {
        host = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return true; // the request itself will fail as malformed
        host = uri.Host;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return true;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>One HTTP exchange driven frame by frame, given up after <see cref="timeOut"/> seconds of game time.</summary>
    private sealed class Exchange
    {
        public bool errorReported;
        public bool givenUp;
        public int statusCode = -1;
        public Dictionary<string, string>? headers;
        public string text = "";

        /// <summary>
        /// An iterator can have no out parameters, so the outcome is left in the fields, to be read
        /// once Run has ended.
        /// </summary>
        public IEnumerator Run(AWSWrapper owner, AWSRequestModel request, string url, bool logBasicGet, string timeoutLine)
        {
            bool isGet = request.apiMethod == "GET";
            WebRequest web;
            if (isGet)
            {
                web = WebRequest.Get(url);
                if (logBasicGet) owner.Log.Info("Basic Get at: " + url);
            }
            else
            {
                // Only this branch sends the headers, so only here is the key header checked. A
                // refusal leaves statusCode at -1, which both callers count as unanswered.
                bool carriesKey = FindHeader(request.apiHeader.dict, apiKeyAlias) != null;
                if (carriesKey && !MayCarryKey(url, out string host))
                {
                    owner.Log.Error($"AWSWrapper: refused to send the API key over plain HTTP to '{host}'; the platform address must use https (plain http only to this machine)");
                    errorReported = true;
                    yield break;
                }
                web = WebRequest.Post(url, request.apiPayload, contentType);
                foreach (var pair in request.apiHeader.dict)
                    web.SetRequestHeader(pair.Key, pair.Value);
            }

            using (web)
            {
                web.SendWebRequest();
                float elapsed = 0f;
                while (!web.isDone)
                {
                    yield return null;
                    // Checked again after the frame, so an answer that arrived during it counts
                    // even if the time is now over.
                    if (web.isDone) break;
                    elapsed += Time.deltaTime;
                    if (elapsed > timeOut)
                    {
                        givenUp = true;
                        web.Abort();
                        Trace(timeoutLine);
                        break;
                    }
                }

                errorReported = web.result != WebRequest.Result.Success;
                if (givenUp)
                {
                    statusCode = -1;
                    yield break;
                }
                headers = web.GetResponseHeaders();
                statusCode = GetStatusCode(headers);
                text = web.downloadHandler.text ?? "";
            }
        }
    }
}
