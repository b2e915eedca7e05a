using System;
using System.Collections.Generic;

namespace Kelvaro.Net;

/// <summary>The outcome of one live call, handed to the subscribers of <see cref="AWSWrapper.onApiCallFinished"/>.</summary>
[Serializable]
public class AWSResponseModel
{
    /// <summary>The call got no answer (timed out, refused, no network).</summary>
    public bool isTimeout;
    public string apiHash = "";
    /// <summary>Response headers with the status line under "STATUS"; null when there was no answer.</summary>
    public Dictionary<string, string>? apiHeader;
    public string apiResponse = "";
    public bool isCached;

    public AWSResponseModel(bool is_timeout, string api_hash, Dictionary<string, string>? api_header, string? api_response, bool is_cached)
    {
        isTimeout = is_timeout;
        apiHash = api_hash ?? "";
        apiHeader = api_header;
        apiResponse = api_response ?? "";
        // A response never comes from the cache: replays tell nobody.
        isCached = false;
    }

    public int GetStatusCode() => AWSWrapper.StatusCodeOf(apiHeader);
}
