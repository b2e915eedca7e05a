/*
 * Checks DeviceServices: opening web addresses, turning locale names into a SystemLanguage, and
 * making UUIDs. The constructor puts a recorder in the static Opener hook, so tests see the
 * address in opened and no browser starts; Dispose clears the hook. Hook and environment belong to
 * the whole process, so the class sits in the collection that does not run in parallel.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Xunit;

namespace Voltwarden.Engine.Tests;

[Collection(EnvironmentCollection.Name)]
public class DeviceServicesTests : IDisposable
{
    private readonly EngineLog log = TestLogs.Quiet();
    private readonly List<string> opened = new();

    public DeviceServicesTests() => DeviceServices.Opener = u => { opened.Add(u); return true; };

    public void Dispose() => DeviceServices.Opener = null;

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("; rm -rf ~")]
    [InlineData("relative/page.html")]
    [InlineData("//host.example/no-scheme")]
    [InlineData("ftp://files.example/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("")]
    public void Refuses_anything_but_absolute_web_addresses(string url)
    {
        // A refusal has three sides: false is returned, the opener is not called, and exactly one
        // warning is logged.
        Assert.False(DeviceServices.OpenUrl(url, log));
        Assert.Empty(opened);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"Refused to open '{url}': only http and https addresses open", line.Message);
    }

    /// <summary>
    /// The opener gets the address in normal form: scheme and host in small letters, a slash for
    /// the empty path, and spaces as %20.
    /// </summary>
    [Theory]
    [InlineData("https://voltwarden.example/lesson?id=3", "https://voltwarden.example/lesson?id=3")]
    [InlineData("HTTP://Voltwarden.Example", "http://voltwarden.example/")]
    // Shell text inside a valid address is passed on escaped, as one argument.
    [InlineData("https://x.example/ && rm -rf ~", "https://x.example/%20&&%20rm%20-rf%20~")]
    public void Opens_web_addresses_through_the_hook(string url, string expected)
    {
        Assert.True(DeviceServices.OpenUrl(url, log));
        Assert.Equal(expected, Assert.Single(opened));
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        // Replaces the constructor's recorder. OpenUrl must turn the exception into false and a
        // log line that carries its message.
        DeviceServices.Opener = _ => throw new InvalidOperationException("no browser");
        Assert.False(DeviceServices.OpenUrl("https://voltwarden.example/", log));
        Assert.Contains(log.Lines, l => l.Message.Contains("no browser"));
    }

    [Fact]
    public void Control_characters_cannot_forge_log_lines()
    {
        // The refusal quotes the address, so a raw line break would start a second line that reads
        // like a real error entry.
        DeviceServices.OpenUrl("bad\nERROR forged", log);
        Assert.DoesNotContain('\n', Assert.Single(log.Lines).Message);
    }

    /// <summary>
    /// The part before the underscore or dash picks the language, and an ending after a dot or @ is
    /// ignored. For zh the region counts too: TW is traditional, CN simplified. C and POSIX name no
    /// language.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("es_MX", SystemLanguage.Spanish)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("it_IT@euro", SystemLanguage.Italian)]
    [InlineData("en_GB.utf8", SystemLanguage.English)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceServices.LanguageFromLocale(locale));

    [Fact]
    public void Language_comes_from_the_environment_with_LC_ALL_first()
    {
        if (!string.IsNullOrEmpty(CultureInfo.CurrentUICulture.Name)) return; // the runtime's culture wins there
        // LC_MESSAGES is cleared so that a value from the machine cannot step in once LC_ALL is
        // removed.
        using var env = new EnvScope().Set("LC_ALL", "fr_FR.UTF-8").Set("LC_MESSAGES", null).Set("LANG", "de_DE.UTF-8");
        Assert.Equal(SystemLanguage.French, DeviceServices.SystemLanguage);
        env.Set("LC_ALL", null);
        Assert.Equal(SystemLanguage.German, DeviceServices.SystemLanguage);
        env.Set("LANG", null);
        Assert.Equal(SystemLanguage.Unknown, DeviceServices.SystemLanguage);
    }

    [Fact]
    public void Uuids_are_distinct_version_4()
    {
        string a = DeviceServices.NewUuid(), b = DeviceServices.NewUuid();
        Assert.NotEqual(a, b);
        // The 4 that opens the third group is the version; 8, 9, a or b in the fourth marks the
        // standard variant, whose top two bits are 10.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", a);
    }
}
