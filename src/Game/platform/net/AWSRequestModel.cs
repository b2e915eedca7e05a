using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Kelvaro.Net;

/// <summary>
/// One platform call as its caller describes it. The stored form (the request cache) keeps the
/// headers twice: as the "keys"/"vals" object and as its JSON text in <see cref="apiHeaderShadow"/>,
/// from which a read rebuilds them.
/// </summary>
[Serializable]
public class AWSRequestModel : ISerializationCallbackReceiver
{
    public string apiUrl = "";
    public string apiParameters = "";
    public SerializableDictionay<string, string> apiHeader = new();
    public string apiPayload = "";
    /// <summary>"GET" for a plain GET; anything else posts the payload.</summary>
    public string apiMethod = "";
    public bool isCached;
    public string apiHeaderShadow = "";
    public string shadowHash = "";
    /// <summary>When set, the live call goes to this whole URL; replays ignore it.</summary>
    public string basicGETOverrideURL = "";

    public AWSRequestModel() { }

    public AWSRequestModel(string api_url, string api_parameters, IDictionary<string, string>? api_header,
        string api_payload, string api_method, bool is_cached, string _basicGETOverrideURL = "")
    {
        apiUrl = api_url ?? "";
        apiParameters = api_parameters ?? "";
        apiHeader = api_header != null ? new SerializableDictionay<string, string>(api_header) : new SerializableDictionay<string, string>();
        apiPayload = api_payload ?? "";
        apiMethod = api_method ?? "";
        isCached = is_cached;
        basicGETOverrideURL = _basicGETOverrideURL ?? "";
    }

    public void OnBeforeSerialize()
    {
        apiHeader ??= new SerializableDictionay<string, string>();
        apiHeaderShadow = JsonRecord.ToJson(apiHeader);
    }

    public void OnAfterDeserialize()
    {
        apiUrl ??= "";
        apiParameters ??= "";
        apiPayload ??= "";
        apiMethod ??= "";
        apiHeaderShadow ??= "";
        shadowHash ??= "";
        basicGETOverrideURL ??= "";
        apiHeader = string.IsNullOrEmpty(apiHeaderShadow)
            ? new SerializableDictionay<string, string>()
            : JsonRecord.FromJson<SerializableDictionay<string, string>>(apiHeaderShadow) ?? new SerializableDictionay<string, string>();
    }

    /// <summary>A copy for the cache: same fields, its own header map.</summary>
    internal AWSRequestModel CloneWithoutHeader(string headerName)
    {
        var copy = (AWSRequestModel)MemberwiseClone();
        var headers = new Dictionary<string, string>();
        foreach (var pair in apiHeader.dict)
            if (!string.Equals(pair.Key, headerName, StringComparison.OrdinalIgnoreCase)) headers[pair.Key] = pair.Value;
        copy.apiHeader = new SerializableDictionay<string, string>(headers);
        return copy;
    }
}
