/*
 * Checks how Settings resolves a key from set values, environment variables and JSON files, and
 * which warnings it logs for bad input. Each test has its own temporary directory, which serves as
 * the data directory and supplies a private environment, so variables of the process can't change
 * a result. The constructor clears the captured log first, because the tests count the warnings
 * found in it.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Net;

public sealed class SettingsTests : IDisposable
{
    readonly NetTempDir _dir = new();
    readonly Settings _settings;

    public SettingsTests()
    {
        Log.ClearCapture();
        // The temporary directory stands in for the data directory.
        _settings = new Settings(_dir.Path) { Environment = _dir.Env };
    }

    public void Dispose() => _dir.Dispose();

    static string[] Warnings() => Log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void Set_beats_the_environment_which_beats_the_file()
    {
        _settings.Load(_dir.Write("s.json", """{ "analytics.endpoint": "http://file.test" }"""));
        Assert.Equal("http://file.test", _settings.Get("analytics.endpoint"));

        _dir.SetEnv("CLINIC_ROUNDS_ANALYTICS_ENDPOINT", "http://env.test");
        Assert.Equal("http://env.test", _settings.Get("analytics.endpoint"));

        _settings.Set("analytics.endpoint", "http://set.test");
        Assert.Equal("http://set.test", _settings.Get("analytics.endpoint"));

        // Null takes the set value away. With the variable gone too, the file's value shows again,
        // so the higher layers hid it without overwriting it.
        _settings.Set("analytics.endpoint", null);
        _dir.SetEnv("CLINIC_ROUNDS_ANALYTICS_ENDPOINT", null);
        Assert.Equal("http://file.test", _settings.Get("analytics.endpoint"));
    }

    [Theory]
    [InlineData("analytics.endpoint", "CLINIC_ROUNDS_ANALYTICS_ENDPOINT")]
    [InlineData("analytics.amazonPropertyID", "CLINIC_ROUNDS_ANALYTICS_AMAZONPROPERTYID")]
    [InlineData("network.offline", "CLINIC_ROUNDS_NETWORK_OFFLINE")]
    public void Environment_names_follow_the_key(string key, string env)
        => Assert.Equal(env, _settings.EnvironmentName(key));

    [Fact]
    public void The_user_file_in_the_data_directory_overrides_the_shipped_one()
    {
        // The shipped file has every key, all empty.
        Assert.True(File.Exists(Settings.ContentFile));
        _settings.Load(null);
        Assert.Equal("", _settings.Get("analytics.propertyID"));
        // An empty value counts as unset when a fallback is given, so the shipped empty entry
        // doesn't hide it.
        Assert.Equal("fallback", _settings.Get("analytics.endpoint", "fallback"));
        Assert.False(_settings.GetBool("network.offline"));

        // One key is nested and the other is written with a dot; both must be reachable by the
        // same dotted name.
        _dir.Write("settings.json", """{ "analytics": { "propertyID": "UA-1-1" }, "network.offline": true }""");
        _settings.Load(null);

        Assert.Equal("UA-1-1", _settings.Get("analytics.propertyID"));
        Assert.True(_settings.GetBool("network.offline"));
        Assert.Equal("", _settings.Get("analytics.amazonPropertyID"));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The three cases are JSON that is cut short, valid JSON whose root is a list instead of an
    /// object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"analytics.endpoint\": ")]
    [InlineData("[\"analytics.endpoint\"]")]
    [InlineData("")]
    public void A_malformed_file_warns_once_naming_it_and_is_ignored(string text)
    {
        _dir.Write("settings.json", """{ "analytics.propertyID": "UA-kept" }""");
        var broken = _dir.Write("broken.json", text);

        _settings.Load(broken);

        Assert.Equal("", _settings.Get("analytics.endpoint"));
        var warning = Assert.Single(Warnings());
        Assert.Contains(broken, warning);

        // The good user file still reads normally afterwards.
        _settings.Load(null);
        Assert.Equal("UA-kept", _settings.Get("analytics.propertyID"));
    }

    [Fact]
    public void A_list_value_drops_only_that_key()
    {
        // Besides the list, this holds a number, which must read back as the text "2.5", and a
        // trailing comma, which must not make the file malformed.
        var path = _dir.Write("s.json", """{ "analytics.propertyID": ["a"], "analytics.amazonPropertyID": "AMZ", "n": 2.5, }""");

        _settings.Load(path);

        Assert.Equal("", _settings.Get("analytics.propertyID"));
        Assert.Equal("AMZ", _settings.Get("analytics.amazonPropertyID"));
        Assert.Equal("2.5", _settings.Get("n"));
        Assert.Contains("analytics.propertyID", Assert.Single(Warnings()));
    }

    /// <summary>
    /// Case is ignored. An empty value gives the fallback silently, while "maybe" gives the
    /// fallback and a warning, so both fallbacks are tried to show that the result isn't fixed.
    /// </summary>
    [Theory]
    [InlineData("true", false, true)]
    [InlineData("ON", false, true)]
    [InlineData("1", false, true)]
    [InlineData("no", true, false)]
    [InlineData("False", true, false)]
    [InlineData("", true, true)]
    [InlineData("maybe", false, false)]
    [InlineData("maybe", true, true)]
    public void Bools_read_common_spellings_and_fall_back_otherwise(string value, bool fallback, bool expected)
    {
        _settings.Set("network.offline", value);

        Assert.Equal(expected, _settings.GetBool("network.offline", fallback));
        // The second read must give the same result and add no second warning, which the count
        // below checks.
        Assert.Equal(expected, _settings.GetBool("network.offline", fallback));

        // An unreadable value is reported once, however often it is read.
        Assert.Equal(value == "maybe" ? 1 : 0, Warnings().Length);
    }
}
