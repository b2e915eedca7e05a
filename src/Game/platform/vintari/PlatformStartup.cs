using System;
using Kelvaro.Net;
using Kelvaro.Vintari.UI;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>The platform layer's start-up: call once, after the engine's data folder is set and before any platform call.</summary>
public static class PlatformStartup
{
    public const string WebsiteUrlSetting = "platform.websiteUrl";

    /// <summary>Reads the client's settings from the data folder's settings file and the environment.</summary>
    public static void Configure(GameEngine engine)
    {
        if (engine == null) throw new ArgumentNullException(nameof(engine));
        engine.MakeCurrent();
        var settings = AppSettings.ForDataDir(engine.DataPath, engine.Log);
        AWSWrapper.ApplySettings(settings);
        string site = settings.GetString(WebsiteUrlSetting, PlatformCanvas.DefaultWebsiteUrl).Trim();
        if (Uri.TryCreate(site, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            PlatformCanvas.WebsiteUrl = site;
        else
        {
            engine.Log.Warning($"Setting {WebsiteUrlSetting} '{site}' is not an http(s) address; using {PlatformCanvas.DefaultWebsiteUrl}");
            PlatformCanvas.WebsiteUrl = PlatformCanvas.DefaultWebsiteUrl;
        }
    }
}
