/*
 * Pins down the JSON helpers for records and two helpers for components. ToJson and ToObj handle
 * the player record, whose exact text is compared because key order and written nulls are part of
 * the format; ToStageJson and ToStageObject are checked by a round trip. Tests that inspect the
 * log or create entities open a Game first, which supplies the host and collects the log lines.
 */
using Engine;

namespace Data.Tests;

public class JsonTests
{
    [Fact]
    public void ARecordIsWrittenCompactInDeclarationOrder()
    {
        var record = new PlayerData
        {
            version = "1.0.0", tongban = "88", caifuzhi = "100", lastLogin = "1700000000000",
            isOpenEffectMusic = false,
            bagItems = new() { new BagDataItem { gongpinId = "gp_01", count = 2 } },
            faQiItems = new() { new FaQiDataItem { faQiId = "fq_01", leftPanCount = 8 } },
        };

        Assert.Equal(
            """{"version":"1.0.0","tongban":"88","caifuzhi":"100","lastLogin":"1700000000000","isOpenEffectMusic":false,"isOpenBgMusic":true,"isShowPrivate":true,"bagItems":[{"gongpinId":"gp_01","count":2}],"faQiItems":[{"faQiId":"fq_01","leftPanCount":8}]}""",
            record.ToJson());
        // Unset strings and lists are written as null rather than left out, and the three switches
        // start as true.
        Assert.Equal("""{"version":null,"tongban":null,"caifuzhi":null,"lastLogin":null,"isOpenEffectMusic":true,"isOpenBgMusic":true,"isShowPrivate":true,"bagItems":null,"faQiItems":null}""",
            new PlayerData().ToJson());
    }

    [Fact]
    public void ReadingMatchesKeysWithoutCaseIgnoresUnknownOnesAndKeepsDefaults()
    {
        // The keys differ in case from the fields and "future" has no field. Keys absent from the
        // text leave the defaults: the effect switch stays true and caifuzhi stays null.
        var record = """{"TONGBAN":"5","IsOpenBgMusic":false,"bagitems":[{"GongPinId":"g","COUNT":3}],"future":1}""".ToObj<PlayerData>();

        Assert.Equal("5", record.tongban);
        Assert.False(record.isOpenBgMusic);
        Assert.True(record.isOpenEffectMusic);
        Assert.Null(record.caifuzhi);
        Assert.Equal(("g", 3), (record.bagItems[0].gongpinId, record.bagItems[0].count));
    }

    /// <summary>
    /// The three texts fail in different places: at the start, after a complete object, and before
    /// the closing brace.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"tongban":"1"} trailing""")]
    [InlineData("""{"tongban":"1" """)]
    public void TextThatIsNotJsonLogsTwoLinesAndGivesNull(string text)
    {
        using var game = new Game();

        // Bad text gives null instead of an exception, so callers must check the result.
        Assert.Null(text.ToObj<PlayerData>());

        var errors = game.Log.Where(l => l.Kind == LogKind.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("报错,请求数据有误", errors[0]);
        Assert.True(errors[0].Length > "报错,请求数据有误".Length);
        Assert.Equal("jsonstr数据:" + text, errors[1]);
    }

    [Fact]
    public void StageJsonRoundTripsFields()
    {
        var item = new BagDataItem { gongpinId = "gp_02", count = 4 };

        string text = item.ToStageJson(false);
        var back = text.ToStageObject<BagDataItem>();

        Assert.Equal("""{"gongpinId":"gp_02","count":4}""", text);
        Assert.Equal(("gp_02", 4), (back.gongpinId, back.count));
        // Passing true spreads the text over several lines.
        Assert.Contains("\n", item.ToStageJson(true));
    }

    [Fact]
    public void ComponentsAttachByQualifiedNameAndUnknownNamesAreLogged()
    {
        using var game = new Game();
        var e = new Entity("holder");

        // Namespace and class name are passed separately and joined with a dot, as the logged name
        // of the failed lookup shows. An unknown name returns null and does not throw.
        var added = e.AddComponent("Data.Tests", "Marker");
        var missing = e.AddComponent("Data.Tests", "NoSuchComponent");

        Assert.IsType<Marker>(added);
        Assert.Same(added, e.GetComponent<Marker>());
        Assert.Null(missing);
        Assert.Contains(game.Log, l => l.Kind == LogKind.Error && l.Message == "Data.Tests.NoSuchComponent");
    }

    [Fact]
    public void SetActiveHidesTheCarryingEntity()
    {
        using var game = new Game();
        var marker = new Entity("holder").AddComponent<Marker>();

        marker.SetActive(false);

        // The call is made on the component, but the flag that changes belongs to its entity.
        Assert.False(marker.Entity.ActiveSelf);
    }
}

/// <summary>An empty component for attaching by name.</summary>
public sealed class Marker : Component
{
}
