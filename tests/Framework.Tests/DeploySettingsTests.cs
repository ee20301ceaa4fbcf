/*
 * Checks how deployment settings are read from JSON, which defaults stand in for absent values,
 * and how bad input is reported. Most tests parse the shipped file, alter or drop one entry, write
 * the result to a temporary directory and hand that path to `DeploySettings.Read`, which returns
 * settings without the test relying on the current ones. `Load` also replaces the process-wide
 * `DeploySettings.Current`, so the test that uses it must put the shipped file back. Expected
 * failures are matched on exception type and on the file and key named in the message.
 */
using NFramework;
using Newtonsoft.Json.Linq;

namespace Framework.Tests;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters because
/// `Current` is shared static state.
/// </summary>
[Collection(SettingsCollection.Name)]
public class DeploySettingsTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "settings.json");

    [Fact]
    public void ShippedFileBesideTheProgramIsReadOnFirstUse()
    {
        // Expected values come from the file itself, so editing a shipped value doesn't break this
        // test, while a property wired to the wrong key does.
        var shipped = JObject.Parse(File.ReadAllText(Shipped));
        var current = DeploySettings.Current;
        Assert.Equal((string)shipped["cipher"]["key"], current.CipherKey);
        Assert.Equal((string)shipped["cipher"]["iv"], current.CipherIV);
        Assert.Equal((bool)shipped["playerData"]["isEncrypt"], current.IsEncrypt);
        Assert.Equal((string)shipped["ads"]["rewardSlotId"], current.RewardSlotId);
        Assert.Equal((string)shipped["ads"]["bannerSlotId"], current.BannerSlotId);
        Assert.Equal((double)shipped["ads"]["loadSeconds"], current.AdLoadSeconds);
        Assert.Equal((double)shipped["ads"]["videoSeconds"], current.AdVideoSeconds);
        Assert.Equal((bool)shipped["ads"]["failLoads"], current.AdFailLoads);
        Assert.Equal((string)shipped["signing"]["appKey"], current.SigningAppKey);
        // The file gives the limit in MiB and the property in bytes, so a value of 2 would have to
        // read as 2,097,152.
        Assert.Equal((long)shipped["web"]["maxDownloadMiB"] * 1024 * 1024, current.MaxDownloadBytes);
    }

    [Fact]
    public void TheDownloadLimitIsOptionalAndDefaultsTo256MiB()
    {
        using var dir = new TempDir();
        var doc = JObject.Parse(File.ReadAllText(Shipped));
        // The whole section goes, not just the key, so the default has to hold without its parent
        // object too.
        doc.Remove("web");
        string path = dir["settings.json"];
        File.WriteAllText(path, doc.ToString());
        Assert.Equal(256L * 1024 * 1024, DeploySettings.Read(path).MaxDownloadBytes);
    }

    [Fact]
    public void TheListenerShipsLockedAndWithinItsLimits()
    {
        var listener = DeploySettings.Current.Listener;
        Assert.Equal(ListenerSettings.DeviceAddress, listener.Address);
        Assert.True(listener.RequireToken);
        Assert.Equal("", listener.Token);
        Assert.Equal(TimeSpan.FromSeconds(10), listener.HeadersTimeout);
        Assert.Equal(TimeSpan.FromSeconds(30), listener.BodyTimeout);
        Assert.True(listener.MinBodyBytesPerSecond > 0);
        Assert.Equal(TimeSpan.FromSeconds(60), listener.KeepAliveTimeout);
        Assert.Equal(256, listener.MaxConnections);
        // The listener's body limit and the web server's post limit must stay equal, so a change
        // to one needs the same change to the other.
        Assert.Equal(WebServerManager.MaxPostBytes, listener.MaxBodyBytes);
        Assert.InRange(listener.HandlerTimeout, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(60));
        Assert.Equal(32, listener.MaxConnectionsPerClient);
        Assert.False(listener.ConcurrentHandlers);
    }

    [Fact]
    public void LoadMakesAnotherFileCurrentAndAFailedLoadKeepsTheOldOne()
    {
        using var dir = new TempDir();
        var doc = JObject.Parse(File.ReadAllText(Shipped));
        // A value that differs from the shipped one makes it visible which file is current.
        doc["signing"]["appKey"] = "anotherkey";
        string other = dir["other.json"];
        File.WriteAllText(other, doc.ToString());
        try
        {
            Assert.Equal("anotherkey", DeploySettings.Load(other).SigningAppKey);
            Assert.Equal("anotherkey", DeploySettings.Current.SigningAppKey);
            // The path was never written, so the load throws, and the check after it shows that
            // `Current` is replaced only once a read has succeeded.
            Assert.Throws<FileNotFoundException>(() => DeploySettings.Load(dir["absent.json"]));
            Assert.Equal("anotherkey", DeploySettings.Current.SigningAppKey);
        }
        finally
        {
            // Runs even when an assertion fails, since later tests in this process would otherwise
            // read the altered key through `Current`.
            DeploySettings.Load(Shipped);
        }
    }

    [Fact]
    public void WithoutAFileTheFrameworkRunsOnTheShippedValuesAndTheGamesKeysNameTheMissingFile()
    {
        using var dir = new TempDir();
        var shipped = DeploySettings.Read(Shipped);
        // The file named here doesn't exist. The path is passed so that later errors can say which
        // file is missing.
        var defaults = DeploySettings.Defaults(dir["settings.json"]);

        Assert.Equal(shipped.Listener, defaults.Listener);
        Assert.Equal(shipped.MaxDownloadBytes, defaults.MaxDownloadBytes);
        Assert.Equal("", defaults.SigningAppKey);
        Assert.Null(defaults.SourcePath);
        // Each property is wrapped in a delegate because reading it throws. Read directly, the
        // first one would end the test while the array was still being built.
        var gameKeys = new (string Key, Func<object> Read)[]
        {
            ("cipher.key", () => defaults.CipherKey), ("cipher.iv", () => defaults.CipherIV),
            ("playerData.isEncrypt", () => defaults.IsEncrypt), ("playerData.autoSaveSeconds", () => defaults.AutoSaveSeconds),
            ("ads.rewardSlotId", () => defaults.RewardSlotId), ("ads.bannerSlotId", () => defaults.BannerSlotId),
            ("ads.loadSeconds", () => defaults.AdLoadSeconds), ("ads.videoSeconds", () => defaults.AdVideoSeconds),
            ("ads.failLoads", () => defaults.AdFailLoads),
        };
        foreach (var (key, read) in gameKeys)
        {
            var e = Assert.Throws<FileNotFoundException>(read);
            Assert.Contains(dir["settings.json"], e.Message);
            Assert.Contains("'" + key + "'", e.Message);
        }
    }

    [Fact]
    public void MissingFileIsNamed()
    {
        using var dir = new TempDir();
        var e = Assert.Throws<FileNotFoundException>(() => DeploySettings.Read(dir["nothing.json"]));
        Assert.Contains(dir["nothing.json"], e.Message);
    }

    /// <summary>
    /// Each row gives a dotted key, the JSON text to put there and a part of the expected message,
    /// with null meaning that the key is removed. Quoting inside the text decides the type: "5"
    /// with quotes is a string and is refused where a number is needed, while a bare 16 is refused
    /// where a string is needed. The Chinese value has exactly 16 characters, so it fails for not
    /// being ASCII and not for its length.
    /// </summary>
    [Theory]
    [InlineData("cipher.key", null, "is missing")]
    [InlineData("cipher.key", "\"fifteen-chars15\"", "exactly 16 ASCII characters")]
    [InlineData("cipher.iv", "\"seventeen-chars17\"", "exactly 16 ASCII characters")]
    [InlineData("cipher.iv", "\"财神爷财神爷财神爷财神爷财神爷财\"", "exactly 16 ASCII characters")]
    [InlineData("cipher.iv", "16", "must be a string")]
    [InlineData("playerData.isEncrypt", "\"yes\"", "true or false")]
    [InlineData("ads.rewardSlotId", "\"\"", "must not be empty")]
    [InlineData("ads.loadSeconds", "-1", "from 0 to 86400")]
    [InlineData("ads.loadSeconds", "1e308", "from 0 to 86400")]
    [InlineData("playerData.autoSaveSeconds", "86401", "from 0 to 86400")]
    [InlineData("ads.videoSeconds", "\"5\"", "must be a number")]
    [InlineData("ads.failLoads", null, "is missing")]
    [InlineData("signing.appKey", null, "is missing")]
    [InlineData("web.maxDownloadMiB", "0", "whole number of MiB")]
    [InlineData("web.maxDownloadMiB", "1.5", "whole number of MiB")]
    [InlineData("listener.address", "\"my-phone\"", "or an IP address")]
    [InlineData("listener.token", "42", "must be a string")]
    [InlineData("listener.requireToken", "\"no\"", "true or false")]
    [InlineData("listener.maxConnections", "0", "greater than zero")]
    [InlineData("listener.maxConnectionsPerClient", "-1", "greater than zero")]
    [InlineData("listener.concurrentHandlers", "1", "true or false")]
    [InlineData("listener.headersSeconds", "\"10\"", "greater than zero")]
    public void BadValueNamesFileAndKey(string key, string json, string problem)
    {
        using var dir = new TempDir();
        var doc = JObject.Parse(File.ReadAllText(Shipped));
        var parts = key.Split('.');
        // Keys have exactly two parts, so `listener.token` becomes section `listener` and entry
        // `token`.
        var section = (JObject)doc[parts[0]];
        if (json == null) section.Remove(parts[1]);
        else section[parts[1]] = JToken.Parse(json);
        string path = dir["settings.json"];
        File.WriteAllText(path, doc.ToString());

        // The message must name the path, the quoted key and the problem, which together tell an
        // operator what to edit.
        var e = Assert.Throws<InvalidDataException>(() => DeploySettings.Read(path));
        Assert.Contains(path, e.Message);
        Assert.Contains("'" + key + "'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void MissingSectionAndBrokenJsonAreReported()
    {
        using var dir = new TempDir();
        string path = dir["settings.json"];
        // The cipher section is complete here, so the first thing reported missing is a key of the
        // next section.
        File.WriteAllText(path, "{ \"cipher\": { \"key\": \"caishenyefortune\", \"iv\": \"jinyumantangabcd\" } }");
        Assert.Contains("'playerData.isEncrypt' is missing", Assert.Throws<InvalidDataException>(() => DeploySettings.Read(path)).Message);
        // JSON cut off in the middle must surface as the same exception type as a bad value, with
        // the path in its message, and not as the parser's own exception.
        File.WriteAllText(path, "{ \"cipher\": ");
        Assert.Contains(path, Assert.Throws<InvalidDataException>(() => DeploySettings.Read(path)).Message);
    }
}
