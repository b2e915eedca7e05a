/*
 * Connects the game to the machine it runs on: it works out the player's language, hands web
 * addresses to a browser launcher and makes identifiers. The language comes from the UI culture or
 * the locale variables, and both go through one parser that maps a locale string to the enum. An
 * address is validated first, then its normalised form goes to the replaceable hook or to a
 * launcher process chosen by platform; exceptions on that path end as a log entry and false. The
 * hook is the state shared between calls.
 */
using System;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Voltwarden.Engine;

/// <summary>
/// Members number from 0 in the order written, so Unknown is 6 and default(SystemLanguage) is
/// English. JsonRecord stores enum fields as numbers, so a member inserted in the middle would
/// change what saved values mean.
/// </summary>
public enum SystemLanguage
{
    English, Spanish, French, German, Portuguese, Italian, Unknown,
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, ChineseSimplified, ChineseTraditional, Czech,
    Danish, Dutch, Estonian, Faroese, Finnish, Greek, Hebrew, Hindi, Hungarian, Icelandic, Indonesian, Japanese,
    Korean, Latvian, Lithuanian, Norwegian, Polish, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Swedish,
    Thai, Turkish, Ukrainian, Vietnamese,
}

/// <summary>What the game asks of the machine it runs on.</summary>
public static class DeviceServices
{
    /// <summary>Replaces launching the browser (tests, kiosks). Gets the checked absolute address; returns whether it opened.</summary>
    public static Func<string, bool>? Opener { get; set; }

    /// <summary>The player's language: the UI culture when the runtime knows it, else LC_ALL, LC_MESSAGES, LANG.</summary>
    public static SystemLanguage SystemLanguage
    {
        get
        {
            string culture = CultureInfo.CurrentUICulture.Name;
            if (!string.IsNullOrEmpty(culture)) return LanguageFromLocale(culture);
            foreach (string v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                string? locale = Environment.GetEnvironmentVariable(v);
                // The first variable that is set decides, even when it names no language: LC_ALL=C
                // gives Unknown and LANG is not consulted.
                if (!string.IsNullOrWhiteSpace(locale)) return LanguageFromLocale(locale);
            }
            return SystemLanguage.Unknown;
        }
    }

    /// <summary>"de_DE.UTF-8", "pt-BR", "zh_TW" → language; "C", "POSIX" and unknown codes → Unknown.</summary>
    public static SystemLanguage LanguageFromLocale(string locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.Unknown;
        string s = locale.Trim();
        // Drops the encoding and the modifier, so sr_RS@latin becomes sr_RS and C.UTF-8 becomes C.
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s.Substring(0, cut);
        // One separator and invariant lower case let a single table serve both spellings.
        // zh-Hant-TW splits into zh, hant and tw; the second part counts as the region, so the
        // script outranks the country.
        string[] parts = s.Replace('-', '_').ToLowerInvariant().Split('_');
        string lang = parts[0], region = parts.Length > 1 ? parts[1] : "";
        // The region matters for Chinese alone: zh_HK and zh-Hant give Traditional, while a bare
        // zh or zh-Hans-HK gives Simplified.
        return lang switch
        {
            "en" => SystemLanguage.English,
            "es" => SystemLanguage.Spanish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => region is "tw" or "hk" or "mo" or "hant" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>
    /// Opens a web address in the player's browser. Only absolute http(s) addresses go out, and
    /// they go as one process argument, so nothing in them is ever read by a shell.
    /// </summary>
    public static bool OpenUrl(string url, EngineLog log)
    {
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
        {
            log.Warning($"Refused to open '{Printable(url)}': only http and https addresses open");
            return false;
        }
        string address = uri.AbsoluteUri;
        try
        {
            // Read once into a local so the null test and the call use the same delegate. The call
            // sits inside the try, so an exception from the hook also ends as false.
            var hook = Opener;
            if (hook != null) return hook(address);
            var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
            if (OperatingSystem.IsWindows()) psi.FileName = "explorer.exe";
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(address);
            // Disposing releases our handle and leaves the launcher running. True therefore means
            // that the launcher started, not that a page was shown.
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception || e is InvalidOperationException || e is PlatformNotSupportedException)
        {
            log.Warning($"Could not open '{address}': {e.Message}");
            return false;
        }
        catch (Exception e)
        {
            log.Exception(e, $"Opening '{address}'");
            return false;
        }
    }

    /// <summary>A random (version 4) identifier, lower-case with dashes.</summary>
    public static string NewUuid() => Guid.NewGuid().ToString();

    /// <summary>
    /// Makes refused text fit for one log line: control characters, line breaks included, become
    /// '?'. Exactly 200 characters pass unmarked; from the 201st on the text is replaced by an
    /// ellipsis.
    /// </summary>
    private static string Printable(string? s)
    {
        if (s == null) return "";
        var sb = new StringBuilder(Math.Min(s.Length, 200));
        foreach (char c in s)
        {
            if (sb.Length >= 200) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
