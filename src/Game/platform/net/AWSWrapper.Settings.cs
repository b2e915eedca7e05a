/*
 * Turns the deployment's settings into the client's static fields, which calls read as they run.
 * ApplySettings checks the base URL for its form and then with MayCarryKey, and on either failure
 * logs an error and takes DefaultRootUrl; the three times pass through Positive. It should run
 * before the first ApiCall, because the client object reads isCache only when it is created.
 */
using System;
using Voltwarden.Engine;

namespace Kelvaro.Net;

public partial class AWSWrapper
{
    /// <summary>Setting names, each also readable from VOLTWARDEN_… environment variables (see <see cref="AppSettings.EnvironmentName"/>).</summary>
    public static class SettingNames
    {
        public const string RootUrl = "api.rootUrl";
        public const string Key = "api.key";
        public const string UseKey = "api.useKey";
        public const string Cache = "api.cache";
        public const string TimeOut = "api.timeOut";
        public const string MinRetryTime = "api.minRetryTime";
        public const string MaxRetryTime = "api.maxRetryTime";
        public const string Log = "api.log";
    }

    /// <summary>
    /// Sets every client setting from the deployment's settings, absent ones to their defaults.
    /// A plain-http base URL other than this machine is refused: the key would travel readable.
    /// </summary>
    public static void ApplySettings(AppSettings settings)
    {
        var log = GameEngine.CurrentLog;
        string url = settings.GetString(SettingNames.RootUrl, DefaultRootUrl).Trim();
        // An absolute address can have another scheme, such as ftp, so parsing alone is not
        // enough.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log?.Error($"AWSWrapper: setting {SettingNames.RootUrl} '{url}' is not an http(s) address; using {DefaultRootUrl}");
            url = DefaultRootUrl;
        }
        else if (!MayCarryKey(url, out string host))
        {
            log?.Error($"AWSWrapper: setting {SettingNames.RootUrl} uses plain http to '{host}'; the API key only travels over https (or to this machine); using {DefaultRootUrl}");
            url = DefaultRootUrl;
        }
        rootUrl = url;
        // An empty key is allowed: PrepareRequest then adds no key header.
        apiKey = settings.GetString(SettingNames.Key, "");
        isUseApiKey = settings.GetBool(SettingNames.UseKey, true);
        isCache = settings.GetBool(SettingNames.Cache, false);
        timeOut = Positive(settings.GetFloat(SettingNames.TimeOut, 30f), 30f, SettingNames.TimeOut, log);
        minRetryTime = Positive(settings.GetFloat(SettingNames.MinRetryTime, 1f), 1f, SettingNames.MinRetryTime, log);
        maxRetryTime = Positive(settings.GetFloat(SettingNames.MaxRetryTime, 64f), 64f, SettingNames.MaxRetryTime, log);
        // Compared after both have passed Positive: with a minimum of 100 and no maximum set, 64
        // is below 100 and both become 100.
        if (maxRetryTime < minRetryTime)
        {
            log?.Warning($"AWSWrapper: {SettingNames.MaxRetryTime} is below {SettingNames.MinRetryTime}; both set to {minRetryTime}");
            maxRetryTime = minRetryTime;
        }
        isLog = settings.GetBool(SettingNames.Log, false);
        if (isUseApiKey && apiKey.Length == 0)
            // Most players have no platform account: saying so is news, not a fault.
            log?.Info($"AWSWrapper: no API key configured ({SettingNames.Key} or {AppSettings.EnvironmentName(SettingNames.Key)}); platform calls go out without one");
    }

    private static float Positive(float value, float fallback, string name, EngineLog? log)
    {
        // Written as a test for above 0 so that NaN, for which it is false, gets the fallback just
        // as 0 and -5 do.
        if (value > 0f) return value;
        log?.Warning($"AWSWrapper: setting {name} must be above 0; using {fallback}");
        return fallback;
    }
}
