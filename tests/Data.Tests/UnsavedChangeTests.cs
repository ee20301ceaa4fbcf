/*
 * Starts DataMgr from a fixed save, saves once to get a clean state, then makes one edit and
 * checks HasUnsavedChanges, SaveIfChanged and the text on disk. The edits go through the manager's
 * methods as well as straight to the record and its entries. The facts cover calls that must leave
 * the flag down and a switch of isEncrypt. Tables and save file have to be in place before Start,
 * which pins the clock and the plain form.
 */
using NFramework;

namespace Data.Tests;

/// <summary>
/// The autosave's "changed since the last save" answers from a count of edits: every way the record can
/// change must make it true, and the save that follows must hold the change.
/// </summary>
public class UnsavedChangeTests
{
    /// <summary>
    /// Start makes DataMgr.Now return this same value, so the saved lastLogin equals the current
    /// time during a test.
    /// </summary>
    private const long T0 = 1_750_000_000_000;

    /// <summary>
    /// Changes relies on these positions and counts: bagItems[1] is g2, faQiItems[0] is f1, and g1
    /// has a count of 1 so that taking one empties it.
    /// </summary>
    private static readonly string Saved =
        $$"""{"version":"1.0.0","tongban":"500","caifuzhi":"100","lastLogin":"{{T0}}","isOpenEffectMusic":true,"isOpenBgMusic":true,"isShowPrivate":false,"bagItems":[{"gongpinId":"g1","count":1},{"gongpinId":"g2","count":3}],"faQiItems":[{"faQiId":"f1","leftPanCount":3},{"faQiId":"f2","leftPanCount":5}]}""";

    /// <summary>
    /// A direct set must use a value other than the one in Saved, such as 9 for g2's 3, or the
    /// record would not really change.
    /// </summary>
    public static TheoryData<string, Action<DataMgr>> Changes => new()
    {
        { "coins", m => m.UpdateTongBan(5, true) },
        { "fortune", m => m.UpdateCaiYun(5, false) },
        { "a purchase of an offering held", m => m.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g2")) },
        { "an offering taken from the bag", m => m.UpDateGongPinLeftCount("g2", -1) },
        { "the last of an offering, whose entry leaves", m => m.UpDateGongPinLeftCount("g1", -1) },
        { "a rub", m => m.UpDateFaqiPanLeftCount("f1", -1) },
        { "rubs restored", m => m.UpDateFaqiPanLeftCount("f2", 5) },
        // What the sound settings and the privacy screen set on the record themselves.
        { "the music switch", m => m.mPlayerData.isOpenBgMusic = false },
        { "the effects switch", m => m.mPlayerData.isOpenEffectMusic = false },
        { "an entry's count set on the entry", m => m.mPlayerData.bagItems[1].count = 9 },
        { "an instrument's rubs set on the entry", m => m.mPlayerData.faQiItems[0].leftPanCount = 0 },
        { "the last login", m => m.mPlayerData.lastLogin = (T0 + 1).ToString() },
        { "another record", m => m.mPlayerData = PlayerDataFile.Parse(PlayerDataFile.Bytes(Saved.Replace("500", "7")), out _) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeOfTheRecordIsSeenAndSaved(string what, Action<DataMgr> change)
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, Saved);
        var mgr = Start();
        // This save clears whatever loading itself may have changed, so the flag raised later can
        // only come from the edit.
        Assert.True(mgr.SaveConfig());
        Assert.False(mgr.HasUnsavedChanges, what);

        change(mgr);

        Assert.True(mgr.HasUnsavedChanges, what);
        Assert.True(mgr.SaveIfChanged(), what);
        Assert.False(mgr.HasUnsavedChanges, what);
        Assert.Equal(PlayerDataFile.ToText(mgr.mPlayerData, encrypt: false), File.ReadAllText(game.SaveFile));
    }

    [Fact]
    public void ReadingTheRecordChangesNothingAndAFailedPurchaseNeither()
    {
        using var game = new Game();
        game.SmallTables();
        // The quotes in the pattern limit the replacement to tongban, because the digits 500 also
        // occur in T0. With 0 coins the purchase below must fail.
        File.WriteAllText(game.SaveFile, Saved.Replace("\"500\"", "\"0\""));
        var mgr = Start();
        Assert.True(mgr.SaveConfig());

        _ = mgr.GetFaQiPanLeftById("f1") + mgr.GetBagDataByIndex(0).count + mgr.mPlayerData.tongban.Length;
        mgr.BuyAProp(ConfigInfoMgr.Instance.GetGongPinById("g1"));
        // No bag entry has this id, so there is nothing to reduce and no edit to count.
        mgr.UpDateGongPinLeftCount("absent", -1);

        Assert.False(mgr.HasUnsavedChanges);
    }

    [Fact]
    public void SwitchingTheFormOfTheFileCountsAsAChange()
    {
        using var game = new Game();
        game.SmallTables();
        File.WriteAllText(game.SaveFile, Saved);
        var mgr = Start();
        Assert.True(mgr.SaveConfig());

        // The record stays the same here; only the way it is written changes, yet the file on disk
        // is now out of date.
        mgr.isEncrypt = true;

        Assert.True(mgr.HasUnsavedChanges);
        Assert.True(mgr.SaveIfChanged());
        Assert.Equal(PlayerDataFile.ToText(mgr.mPlayerData, encrypt: false), Tools.DecryptString(File.ReadAllText(game.SaveFile)));
    }

    private static DataMgr Start()
    {
        DataMgr.Now = () => T0;
        ConfigInfoMgr.Instance.Init();
        var mgr = DataMgr.Instance;
        // The tests compare the file with plain text, and the switch to true counts as a change
        // only when starting from false.
        mgr.isEncrypt = false;
        mgr.Init();
        return mgr;
    }
}
