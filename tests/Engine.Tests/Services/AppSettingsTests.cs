/*
 * Checks how AppSettings loads settings.json from a data folder, lets environment variables
 * override single names, and reports bad input without repeating credentials. Most tests call
 * Write, which saves JSON in a temporary folder and loads it through ForDataDir, then compare the
 * getters' results and the log lines. Folder, environment scope and log are new for each test, and
 * the collection keeps tests that change the process environment from overlapping.
 */
using System;
using System.IO;
using Xunit;

namespace Voltwarden.Engine.Tests;

[Collection(EnvironmentCollection.Name)]
public class AppSettingsTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly EnvScope env = new();
    private readonly EngineLog log = TestLogs.Quiet();

    public void Dispose()
    {
        env.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The file has to be on disk before ForDataDir runs. Variables may be set before or after this
    /// call, since the getters see later changes too.
    /// </summary>
    private AppSettings Write(string json)
    {
        File.WriteAllText(DataFolders.SettingsFile(dir.Path), json);
        return AppSettings.ForDataDir(dir.Path, log);
    }

    /// <summary>
    /// Dots, dashes and a capital after a small letter become underscores, and the rest is
    /// upper-cased behind the prefix: rootUrl gives ROOT_URL. The digit in http2 stays with its
    /// word, and URL is not split into single letters.
    /// </summary>
    [Theory]
    [InlineData("api.rootUrl", "VOLTWARDEN_API_ROOT_URL")]
    [InlineData("audio.volume", "VOLTWARDEN_AUDIO_VOLUME")]
    [InlineData("net.http2Enabled", "VOLTWARDEN_NET_HTTP2_ENABLED")]
    [InlineData("window.full-screen", "VOLTWARDEN_WINDOW_FULL_SCREEN")]
    [InlineData("URL", "VOLTWARDEN_URL")]
    public void Setting_names_map_to_environment_names(string name, string variable) =>
        Assert.Equal(variable, AppSettings.EnvironmentName(name));

    [Fact]
    public void Environment_overrides_the_file_per_name()
    {
        // Only these two names are overridden: net.retries gives 5 and not the file's 3, while
        // audio.volume still comes from the file.
        env.Set("VOLTWARDEN_API_ROOT_URL", "http://env.example/").Set("VOLTWARDEN_NET_RETRIES", "5");
        var s = Write("""{"api.rootUrl": "http://file.example/", "audio.volume": 0.5, "debug.overlay": true, "net.retries": 3}""");

        Assert.Equal("http://env.example/", s.GetString("api.rootUrl"));
        Assert.Equal(5, s.GetInt("net.retries"));
        Assert.Equal(0.5f, s.GetFloat("audio.volume"));
        Assert.True(s.GetBool("debug.overlay"));
        Assert.Equal("fallback", s.GetString("missing", "fallback"));

        // Set after loading, so the getter must consult the environment on each call. "off" reads
        // as false and beats both the file's true and the default true.
        env.Set("VOLTWARDEN_DEBUG_OVERLAY", "off");
        Assert.False(s.GetBool("debug.overlay", true));
    }

    [Fact]
    public void Values_of_the_wrong_kind_give_the_default_with_a_log_line()
    {
        // The nested object is no usable setting; it is reported although no getter asks for it.
        var s = Write("""{"net.retries": "many", "audio.volume": "loud", "debug.overlay": "perhaps", "nested": {"a": 1}}""");
        Assert.Equal(2, s.GetInt("net.retries", 2));
        Assert.Equal(0.7f, s.GetFloat("audio.volume", 0.7f));
        Assert.True(s.GetBool("debug.overlay", true));
        Assert.Contains(log.Lines, l => l.Message.Contains("net.retries") && l.Message.Contains("'many'"));
        Assert.Contains(log.Lines, l => l.Message.Contains("nested"));
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON but an array where an object is
    /// needed. Both end in defaults.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void Broken_file_gives_defaults_and_a_warning(string json)
    {
        var s = Write(json);
        Assert.Equal("d", s.GetString("api.rootUrl", "d"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("settings.json"));
    }

    // Each typo makes the parser's own message quote the text after it, the key included.
    [Theory]
    [InlineData("""{"api.cache": fals,"api.key":"SECRETKEY123"}""", 1, 19)]
    [InlineData("""{"api.cache": tru,"api.key":"SECRETKEY123"}""", 1, 18)]
    [InlineData("""{"api.cache": nul,"api.key":"SECRETKEY123"}""", 1, 18)]
    [InlineData("{\n  \"api.log\": falsee,\n  \"api.key\": \"SECRETKEY123\"\n}", 2, 19)]
    [InlineData("""{"api.key":"SECRETKEY123" "api.cache":true}""", 1, 27)]
    [InlineData("""{"api.key": SECRETKEY123}""", 1, 13)]
    public void A_file_that_is_not_json_is_named_by_line_and_byte_never_quoted(string json, int line, int b)
    {
        // Line and byte count from 1 and point at the byte where parsing stops. In the first case
        // the brace is byte 1, fals fills 15 to 18, and the comma in place of the missing e is 19.
        var s = Write(json);
        Assert.Equal("", s.GetString("api.key"));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"'{DataFolders.SettingsFile(dir.Path)}' is not JSON (line {line}, byte {b})", warning.Message);
        Assert.All(log.Lines, l => Assert.DoesNotContain("SECRETKEY", l.Text));
    }

    [Fact]
    public void A_garbage_file_gives_one_short_line()
    {
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(bytes);
        // JSON's true begins with t, so the parser starts on a literal rather than refusing the
        // first byte.
        bytes[0] = (byte)'t';
        File.WriteAllBytes(DataFolders.SettingsFile(dir.Path), bytes);
        AppSettings.ForDataDir(dir.Path, log);
        var warning = Assert.Single(log.Lines);
        Assert.True(warning.Text.Length < 200, warning.Text);
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_read_past()
    {
        // These three bytes are the UTF-8 byte order mark. They are written by hand because
        // File.WriteAllText adds none by default.
        File.WriteAllBytes(DataFolders.SettingsFile(dir.Path), [0xEF, 0xBB, 0xBF, .. """{"api.key": "k-1", "api.cache": true}"""u8]);
        var s = AppSettings.ForDataDir(dir.Path, log);
        Assert.Equal("k-1", s.GetString("api.key"));
        Assert.True(s.GetBool("api.cache"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Credential_values_never_reach_the_log()
    {
        // The variable overrides the "x" in the file, so a secret from the environment goes
        // through the same getters.
        env.Set("VOLTWARDEN_CLIENT_SECRET", "s3cr3t-from-env");
        var s = Write("""{"api.key": "sk-live-123", "db.password": "hunter2", "client.secret": "x", "api.rootUrl": "http://shown.example/"}""");

        // Asking for numbers and flags forces the wrong-kind report, which quotes the value for
        // ordinary names, as 'many' for net.retries above. For these names it must not.
        Assert.Equal(0, s.GetInt("api.key"));
        Assert.Equal(0f, s.GetFloat("client.secret"));
        Assert.False(s.GetBool("db.password"));
        s.LogEffective();

        Assert.Contains(log.Lines, l => l.Message.Contains("http://shown.example/"));
        Assert.Contains(log.Lines, l => l.Message.Contains("api.key"));
        // The file's "x" is not searched for, since ordinary log text can contain that letter.
        foreach (var line in log.Lines)
            foreach (string secret in new[] { "sk-live-123", "hunter2", "s3cr3t-from-env" })
                Assert.DoesNotContain(secret, line.Text);
    }
}
