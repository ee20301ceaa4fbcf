using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace DataBench;

/// <summary>
/// Reading a save of 10, 1 000 and 100 000 bag entries from its bytes into a checked record, beside the
/// base library's JSON document parse of the same bytes (the baseline).
/// </summary>
[MemoryDiagnoser]
public class ReadBench
{
    private byte[] bytes;

    [Params(10, 1_000, 100_000)]
    public int Entries;

    [GlobalSetup]
    public void Setup()
    {
        bytes = PlayerDataFile.Bytes(Records.WithBag(Entries).ToJson());
        // Once before timing: both sides read the whole bag.
        var record = ReadSave();
        if (record?.bagItems.Count != Entries || record.bagItems[^1].count != Entries)
            throw new InvalidOperationException("the save was not read whole");
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.GetProperty("bagItems").GetArrayLength() != Entries)
            throw new InvalidOperationException("the document does not hold the bag");
    }

    [Benchmark]
    public PlayerData ReadSave() => PlayerDataFile.Parse(bytes, out _);

    [Benchmark(Baseline = true)]
    public int DocumentParse()
    {
        using var document = JsonDocument.Parse(bytes);
        return (int)document.RootElement.ValueKind;
    }
}

/// <summary>Records of the benchmarks.</summary>
internal static class Records
{
    /// <summary>A record that has accepted the privacy terms, with a bag of <paramref name="entries"/> and 5 instruments.</summary>
    public static PlayerData WithBag(int entries)
    {
        var data = new PlayerData
        {
            version = "1.0.0",
            tongban = "1234567890",
            caifuzhi = "987654321",
            lastLogin = "1750000000000",
            isShowPrivate = false,
            bagItems = new List<BagDataItem>(entries),
            faQiItems = new List<FaQiDataItem>(),
        };
        for (int i = 1; i <= entries; i++)
            data.bagItems.Add(new BagDataItem { gongpinId = "gp_" + i.ToString("000000", CultureInfo.InvariantCulture), count = i });
        for (int i = 0; i < 5; i++) data.faQiItems.Add(new FaQiDataItem { faQiId = "fq_" + i.ToString("00", CultureInfo.InvariantCulture), leftPanCount = 8 - i });
        return data;
    }
}
