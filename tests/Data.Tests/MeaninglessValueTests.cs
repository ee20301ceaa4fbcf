using Engine;
using NFramework;

namespace Data.Tests;

/// <summary>
/// Values that pass the record check but mean nothing: each is brought back to what it can mean, with a
/// warning naming it, and the rest of the record loads as it stands.
/// </summary>
public class MeaninglessValueTests
{
    private const long Now = 1_750_000_000_000;

    private static string Record(string lastLogin = "1749990000000", int rubs = 2) =>
        $$"""{"version":"1.0.0","tongban":"4321","caifuzhi":"100","lastLogin":"{{lastLogin}}","isOpenEffectMusic":true,"isOpenBgMusic":false,"isShowPrivate":false,"bagItems":[],"faQiItems":[{"faQiId":"f1","leftPanCount":{{rubs}}}]}""";

    public static TheoryData<string, string, int, string, string> Cases => new()
    {
        // case, the save's text, rubs of f1 after loading, fortune after loading, what the warning says
        { "rubs left below zero", Record(rubs: -100), 0, "100", "leftPanCount -100 of instrument f1 is below 0" },
        { "rubs left at the 32-bit minimum", Record(rubs: int.MinValue), 0, "100", "leftPanCount -2147483648" },
        { "a last start long before 1970", Record(lastLogin: "-99999999999999"), 2, "100", "lastLogin '-99999999999999' is before 1970" },
        { "a last start at the 64-bit minimum", Record(lastLogin: long.MinValue.ToString()), 2, "100", "is before 1970; no absence is charged" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AValueOutsideItsMeaningIsClampedNamedAndTheRecordLoads(string name, string text, int rubs, string fortune, string warning)
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, text);
        DataMgr.Now = () => Now;
        ConfigInfoMgr.Instance.Init();

        var mgr = DataMgr.Instance;
        mgr.Init();

        var p = mgr.mPlayerData;
        Assert.True(p.tongban == "4321", name);
        Assert.Equal(rubs, mgr.GetFaQiPanLeftById("f1"));
        Assert.Equal(fortune, p.caifuzhi);
        Assert.Equal("", mgr.dayLog);
        Assert.Equal(Now.ToString(), p.lastLogin);
        Assert.Contains(game.Log, l => l.Kind == LogKind.Warning && l.Message.Contains(warning));
        Assert.Empty(Directory.GetFileSystemEntries(game.Data, "*.corrupt-*"));
    }
}
