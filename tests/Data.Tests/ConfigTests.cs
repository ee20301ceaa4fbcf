/*
 * Checks how ConfigInfoMgr.Init turns the master table, Configs/Configs.json, into filled tables
 * of offerings and instruments, and how it refuses faulty ones. One test reads the packaged
 * resources; the others first ask for a resources folder of their own and write fixtures into it.
 * The fixtures must stand before Init runs, since the lookups afterwards answer from the rows it
 * loaded. A fault surfaces as an InvalidDataException whose message has to lead a maintainer to
 * the file and, where it applies, to the row and field.
 */
using System.Globalization;
using Engine;

namespace Data.Tests;

public class ConfigTests
{
    /// <summary>
    /// Reads the packaged tables, since the test does not ask for its own resources folder, so a
    /// slip in that data fails here. The row counts are lower bounds, which lets rows be added
    /// without touching the test.
    /// </summary>
    [Fact]
    public void PackagedTablesAreWhole()
    {
        using var game = new Game();
        var mgr = ConfigInfoMgr.Instance;
        mgr.Init();

        Assert.True(mgr.GongPins.Count >= 12, $"{mgr.GongPins.Count} offerings");
        Assert.True(mgr.FaQis.Count >= 8, $"{mgr.FaQis.Count} instruments");
        // The shop lists offerings in file order, so the file goes from cheap to dear, and a dearer
        // offering is worth more: from 10 coins, a climb over many videos to 100000.
        var rows = mgr.GongPins.Values.Select(r => (Price: ulong.Parse(r.Price, CultureInfo.InvariantCulture), Add: int.Parse(r.AddGD, CultureInfo.InvariantCulture))).ToList();
        // Together with the strict rise checked below, the two ends hold every price in the range
        // 10 to 100000. Neighbouring rows with an equal price or an equal AddGD fail as well.
        Assert.Equal((10UL, 100000UL), (rows[0].Price, rows[^1].Price));
        for (int i = 1; i < rows.Count; i++)
            Assert.True(rows[i].Price > rows[i - 1].Price && rows[i].Add > rows[i - 1].Add, $"row {i}: {rows[i]} after {rows[i - 1]}");
        // Sorting and then reversing gives GongPins before FaQis, whatever order the master table
        // lists them in. A missing, extra or repeated container makes the sequences differ.
        Assert.Equal(new[] { "GongPins", "FaQis" }, mgr.Configs.Values.Select(c => c.Container).Order().Reverse());
        foreach (var (id, row) in mgr.GongPins)
        {
            // An offering's GongPinId must repeat its key. An instrument's FaQiId need not:
            // further down it has to be present and unique.
            Assert.Equal(id, row.GongPinId);
            // NumberStyles.None admits digits alone, so a sign, a space or a thousands separator
            // in a price fails.
            Assert.True(ulong.TryParse(row.Price, NumberStyles.None, CultureInfo.InvariantCulture, out _), $"{id} Price '{row.Price}'");
            Assert.True(int.TryParse(row.AddGD, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _), $"{id} AddGD '{row.AddGD}'");
            Assert.False(string.IsNullOrEmpty(row.Name), id);
            Assert.False(string.IsNullOrEmpty(row.Des), id);
            Assert.NotNull(ResourceMgr.Load<Picture>("UIItem/GongPin/" + row.ResName));
        }
        foreach (var (id, row) in mgr.FaQis)
        {
            Assert.False(string.IsNullOrEmpty(row.FaQiId), id);
            // Stricter than Init, which accepts a DayLimit of -1 in a fixture further down.
            Assert.True(int.TryParse(row.DayLimit, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int limit) && limit > 0, $"{id} DayLimit '{row.DayLimit}'");
            Assert.False(string.IsNullOrEmpty(row.Name), id);
            Assert.False(string.IsNullOrEmpty(row.Des), id);
            Assert.NotNull(ResourceMgr.Load<Picture>("UIItem/FaQi/" + row.ResName));
        }
        Assert.Equal(mgr.FaQis.Count, mgr.FaQis.Values.Select(r => r.FaQiId).Distinct().Count());
    }

    /// <summary>
    /// Property names match in either letter case, while ids and names as values match exactly. The
    /// ids z9, a1, m5 and t2, t1 are out of alphabetical order, so a table that sorted its rows
    /// would fail the index checks.
    /// </summary>
    [Fact]
    public void RowsKeepFileOrderAndKeysMatchWithoutCase()
    {
        using var game = new Game();
        game.UseOwnResources();
        game.Resource("Configs/Configs.json", """
            [{"id":"m1","className":"GongPinConfig","path":"T/Offerings","container":"GongPins"},
             {"Id":"m2","ClassName":"FaQiConfig","Path":"T/Tools","Container":"FaQis","Extra":"ignored"}]
            """);
        // Two rows are named Peach, the second spells its keys in other cases, and the third has
        // no Des, which Init accepts.
        game.Resource("T/Offerings.json", """
            [{"Id":"z9","GongPinId":"z9","Name":"Peach","Des":"first","Price":"5","AddGD":"1"},
             {"id":"a1","gongPinId":"a1","name":"Peach","des":"second","price":"7","addgd":"3","resName":"peach"},
             {"Id":"m5","GongPinId":"m5","Name":"Tea","Price":"9","AddGD":"-2"}]
            """);
        game.Resource("T/Tools.json", """[{"Id":"t2","FaQiId":"t2","Name":"Bell","PanAdd":"10","DayLimit":"1"},{"Id":"t1","FaQiId":"t1","Name":"Bell","panadd":"10","daylimit":"2"}]""");
        var mgr = ConfigInfoMgr.Instance;

        mgr.Init();

        Assert.Equal(new[] { "z9", "a1", "m5" }, Enumerable.Range(0, 3).Select(i => mgr.GetGongPinByIndex(i).Id));
        Assert.Equal(new[] { "t2", "t1" }, Enumerable.Range(0, 2).Select(i => mgr.GetFaQiByIndex(i).Id));
        var lower = mgr.GetGongPinById("a1");
        Assert.Equal(("a1", "Peach", "second", "7", "3", "peach"), (lower.GongPinId, lower.Name, lower.Des, lower.Price, lower.AddGD, lower.ResName));
        Assert.Equal("T/Offerings", mgr.Configs["m1"].Path);
        // Two offerings share this name and two instruments share Bell; a lookup by name returns
        // the first in file order.
        Assert.Equal("first", mgr.GetGongPinByName("Peach").Des);
        Assert.Equal("t2", mgr.GetFaQiConfigByName("Bell").Id);
        // An unknown name gives null, but an unknown id or an index outside the table throws, so
        // callers that look up by name must test for null.
        Assert.Null(mgr.GetGongPinByName("peach"));
        Assert.Null(mgr.GetFaQiConfigByName("Lamp"));
        Assert.Null(mgr.GetGongPinById("m5").Des);
        Assert.Throws<KeyNotFoundException>(() => mgr.GetGongPinById("A1"));
        Assert.Throws<ArgumentOutOfRangeException>(() => mgr.GetGongPinByIndex(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => mgr.GetFaQiByIndex(-1));
    }

    private const string Master = """[{"Id":"1","ClassName":"GongPinConfig","Path":"Configs/GongPin","Container":"GongPins"}]""";
    /// <summary>
    /// The row has no Price, a fault in itself, so the cases that pair it with a bad master table
    /// pass only if the master's fault is reported first.
    /// </summary>
    private const string Offerings = """[{"Id":"g1","GongPinId":"g1"}]""";

    /// <summary>
    /// Rows are counted from 0, so the third row, which repeats g1, is row 2. Those rows lack a
    /// Price too, yet the Id fault is the one that must be reported. Type and container names are
    /// compared exactly: GongpinConfig and Gongpins differ from the known names in the case of one
    /// letter.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTables => new()
    {
        // master text, offering table text (null: no file), the file named, the fault
        { Master, null, "Configs/GongPin", "is missing" },
        { Master, """[{"Id":"g1",""", "Configs/GongPin", "is not a JSON array of rows" },
        { Master, """{"Id":"g1"}""", "Configs/GongPin", "is not a JSON array of rows" },
        { Master, """[{"Id":"g1"},{"Id":"g2"},{"Id":"g1"}]""", "Configs/GongPin", "repeats the Id 'g1' (row 2)" },
        { Master, """[{"GongPinId":"g1"}]""", "Configs/GongPin", "row 0 has no Id" },
        { """[{"Id":"1","ClassName":"GongpinConfig","Path":"Configs/GongPin","Container":"GongPins"}]""", Offerings, "Configs/Configs", "unknown row type 'GongpinConfig'" },
        { """[{"Id":"1","ClassName":"GongPinConfig","Path":"Configs/GongPin","Container":"Gongpins"}]""", Offerings, "Configs/Configs", "unknown table 'Gongpins'" },
        { """[{"Id":"1","ClassName":"FaQiConfig","Path":"Configs/GongPin","Container":"GongPins"}]""", Offerings, "Configs/Configs", "puts FaQiConfig rows into GongPins" },
        { """[{"Id":"1"},{"Id":"1"}]""", Offerings, "Configs/Configs", "repeats the Id '1'" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void BrokenConfigurationFailsInitNamingTheFile(string master, string offerings, string file, string fault)
    {
        using var game = new Game();
        game.UseOwnResources();
        game.Resource("Configs/Configs.json", master);
        if (offerings != null) game.Resource("Configs/GongPin.json", offerings);
        var mgr = ConfigInfoMgr.Instance;

        var e = Assert.Throws<InvalidDataException>(() => mgr.Init());

        Assert.Contains($"'{file}'", e.Message);
        Assert.Contains(Path.Combine(Assets.Root, file + ".json"), e.Message);
        Assert.Contains(fault, e.Message);
        // A failed Init leaves nothing half loaded: Configs is empty even where the master table
        // was good and the offerings were at fault.
        Assert.Empty(mgr.Configs);
        Assert.Empty(mgr.GongPins);
    }

    /// <summary>
    /// Price has to fit an unsigned 64-bit integer and AddGD a signed 32-bit one.
    /// 18446744073709551616 is 2 to the 64th and 2147483648 is 2 to the 31st, each one above its
    /// maximum.
    /// </summary>
    public static TheoryData<string, string, string> BadNumberFields => new()
    {
        // table, the second row's fields after its id, the field at fault
        { "GongPin", "\"AddGD\":\"2\"", "Price" },
        { "GongPin", "\"Price\":\"ten\",\"AddGD\":\"2\"", "Price" },
        { "GongPin", "\"Price\":\"-5\",\"AddGD\":\"2\"", "Price" },
        { "GongPin", "\"Price\":\"18446744073709551616\",\"AddGD\":\"2\"", "Price" },
        { "GongPin", "\"Price\":\"5\"", "AddGD" },
        { "GongPin", "\"Price\":\"5\",\"AddGD\":\"2.5\"", "AddGD" },
        { "GongPin", "\"Price\":\"5\",\"AddGD\":\"2147483648\"", "AddGD" },
        { "FaQi", "\"PanAdd\":\"10\"", "DayLimit" },
        { "FaQi", "\"PanAdd\":\"10\",\"DayLimit\":\"\"", "DayLimit" },
        { "FaQi", "\"PanAdd\":\"10\",\"DayLimit\":\" 3\"", "DayLimit" },
    };

    [Theory]
    [MemberData(nameof(BadNumberFields))]
    public void ANumberFieldThatIsMissingOrNoNumberOfItsKindFailsInitNamingFileRowAndField(string table, string fields, string field)
    {
        using var game = new Game();
        // This writes the master table and both row tables; the Resource call below then replaces
        // the one under test, so the order of the two matters.
        game.SmallTables();
        // A valid first row, negative numbers included, so the failure has to name the second row,
        // x7.
        string good = table == "GongPin" ? """{"Id":"g1","Price":"10","AddGD":"-3"}""" : """{"Id":"f1","PanAdd":"10","DayLimit":"-1"}""";
        game.Resource($"Configs/{table}.json", $$"""[{{good}},{"Id":"x7",{{fields}}}]""");

        var e = Assert.Throws<InvalidDataException>(() => ConfigInfoMgr.Instance.Init());

        Assert.Contains(Path.Combine(Assets.Root, $"Configs/{table}.json"), e.Message);
        // A missing field ends the message with its name; a present but bad one is followed by its
        // quoted value. The pattern accepts either form.
        Assert.Matches($"row 'x7' has (no {field}$|the {field} ')", e.Message);
    }

    [Theory]
    [InlineData("\"DayLimit\":\"3\"")]
    [InlineData("\"PanAdd\":\"x\",\"DayLimit\":\"3\"")]
    public void AnInstrumentsPanAddIsNotCheckedSinceNothingReadsIt(string fields)
    {
        using var game = new Game();
        game.SmallTables();
        // PanAdd is missing from x7 in one case and is no number in the other. Init must succeed
        // in both, and DayLimit must still read as 3.
        game.Resource("Configs/FaQi.json", $$"""[{"Id":"f1","FaQiId":"f1","PanAdd":"10","DayLimit":"1"},{"Id":"x7","FaQiId":"x7",{{fields}}}]""");

        ConfigInfoMgr.Instance.Init();

        Assert.Equal(3, ConfigInfoMgr.Instance.FaQis["x7"].ReadDayLimit());
    }

    [Fact]
    public void AMissingMasterTableFailsNamingIt()
    {
        using var game = new Game();
        // The fresh folder holds the tip and dialog files but no table, so the master table itself
        // is absent.
        game.UseOwnResources();

        var e = Assert.Throws<InvalidDataException>(() => ConfigInfoMgr.Instance.Init());

        Assert.Contains("'Configs/Configs'", e.Message);
        Assert.Contains("is missing", e.Message);
    }

    [Fact]
    public void BadJsonLogsTheReadersTwoErrorLines()
    {
        using var game = new Game();
        game.UseOwnResources();
        // The text breaks off inside the first row. Besides the exception, two error lines are
        // expected: the reader's message behind a fixed prefix, then the offending text, short
        // enough here to be echoed whole.
        game.Resource("Configs/Configs.json", "[{\"Id\":");

        Assert.Throws<InvalidDataException>(() => ConfigInfoMgr.Instance.Init());

        var errors = game.Log.Where(l => l.Kind == LogKind.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("报错,请求数据有误", errors[0]);
        Assert.True(errors[0].Length > "报错,请求数据有误".Length, "the reader's message follows");
        Assert.Equal("jsonstr数据:[{\"Id\":", errors[1]);
    }
}
