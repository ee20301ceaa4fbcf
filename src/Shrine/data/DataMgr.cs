using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// Owns the player record: loads it at start-up (or makes a new player's), charges whole days of
/// absence, applies every change the screens ask for, announces each change, and writes the save file
/// at the save points (exit, sound switches, privacy, application end, the manager's destruction).
/// </summary>
public class DataMgr : StageSingleton<DataMgr>
{
    /// <summary>Milliseconds in a day.</summary>
    public const long dayLimit = 86400000;

    /// <summary>Fortune charged per whole day of absence.</summary>
    public const int dayReduce = 20;

    private const string NewCoins = "88";
    private const string NewFortune = "100";
    private const string AbsenceFormat = "{0}天未登录,财富值减少{1}";
    private const string TipNoCoins = "铜板不足，请通过钱庄获取";
    private const string TipBought = "购买成功，请在背包中查看";
    private const int TipMilliseconds = 1500;

    // Tests set the instant of "now"; the game reads the system clock.
    internal static Func<long> Now = Tools.GetTimeStampMilliseconds;

    /// <summary>The current record; null until <see cref="Init"/>.</summary>
    public PlayerData mPlayerData;

    /// <summary>Whether the save file is enciphered; taken from the deployment settings.</summary>
    public bool isEncrypt = DeploySettings.Current.IsEncrypt;

    /// <summary>The message of this start's absence charge, or "" when none was made.</summary>
    public string dayLog = "";

    /// <summary>Full path of the save file.</summary>
    public static string SavePath => AppInfo.PersistentDataPath + "/" + PlayerDataFile.FileName;

    /// <summary>Loads the record from the save file (or its backup), or makes a new player's record.</summary>
    public void Init()
    {
        dayLog = "";
        long now = Now();
        var loaded = LoadRecord();
        if (loaded == null)
        {
            mPlayerData = NewPlayer(now);
            return;
        }
        mPlayerData = loaded;
        RecordNormaliser.Normalise(loaded, ConfigInfoMgr.Instance);
        if (!string.IsNullOrEmpty(loaded.lastLogin))
        {
            if (long.TryParse(loaded.lastLogin, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long last))
                ChargeAbsence(now, last);
            else
                EngineLog.Warning($"lastLogin '{loaded.lastLogin}' is not a time stamp; no absence is charged");
        }
        loaded.lastLogin = now.ToString(CultureInfo.InvariantCulture);
    }

    private void ChargeAbsence(long now, long last)
    {
        // Wide arithmetic: a stamp far in the past or future must not wrap the difference.
        Int128 elapsed = (Int128)now - last;
        if (elapsed <= dayLimit) return;
        long days = (long)(elapsed / dayLimit);
        ulong charge = (ulong)days * dayReduce;
        // The fortune stops at 0, and the message names what was taken, not what was due.
        ulong taken = Math.Min(charge, ulong.Parse(mPlayerData.caifuzhi, NumberStyles.None, CultureInfo.InvariantCulture));
        UpdateCaiYun(charge, false);
        dayLog = string.Format(CultureInfo.InvariantCulture, AbsenceFormat, days, taken);
        EngineLog.Info(dayLog);
    }

    // The save file first, then its backup; a file that cannot be read is moved aside, never overwritten.
    private PlayerData LoadRecord()
    {
        string path = SavePath;
        string backup = path + PlayerDataFile.BackupSuffix;
        if (File.Exists(path))
        {
            var record = ReadOrSetAside(path);
            if (record != null) return record;
        }
        if (File.Exists(backup))
        {
            var record = ReadOrSetAside(backup);
            if (record != null)
            {
                EngineLog.Warning("player record taken from the backup " + backup);
                return record;
            }
        }
        return null;
    }

    private PlayerData ReadOrSetAside(string file)
    {
        var record = PlayerDataFile.Read(file, isEncrypt, out string fault);
        if (record != null) return record;
        string kept = PlayerDataFile.MoveAside(file, DateTimeOffset.FromUnixTimeMilliseconds(Now()));
        EngineLog.Warning($"save file {file} {fault}; kept as {kept}");
        return null;
    }

    private static PlayerData NewPlayer(long now)
    {
        var record = new PlayerData
        {
            version = AppInfo.Version,
            caifuzhi = NewFortune,
            tongban = NewCoins,
            lastLogin = now.ToString(CultureInfo.InvariantCulture),
            isOpenEffectMusic = true,
            isOpenBgMusic = true,
            bagItems = new List<BagDataItem>(),
            faQiItems = new List<FaQiDataItem>(),
        };
        var tables = ConfigInfoMgr.Instance;
        for (int i = 0; i < tables.FaQis.Count; i++)
        {
            var row = tables.GetFaQiByIndex(i);
            record.faQiItems.Add(new FaQiDataItem
            {
                faQiId = row.FaQiId,
                leftPanCount = row.ReadDayLimit(),
            });
        }
        return record;
    }

    /// <summary>The text <see cref="SaveConfig"/> writes: compact JSON, or its cipher text.</summary>
    internal string SaveText() => PlayerDataFile.ToText(mPlayerData, isEncrypt);

    /// <summary>Writes the record to the save file; does nothing before there is a record.</summary>
    public void SaveConfig()
    {
        if (mPlayerData == null) return;
        PlayerDataFile.Write(SavePath, SaveText());
    }

    /// <summary>Coins plus or minus <paramref name="tongBanV"/>, kept within 0 and the signed 64-bit maximum.</summary>
    public void UpdateTongBan(ulong tongBanV, bool add)
    {
        mPlayerData.tongban = Apply(mPlayerData.tongban, tongBanV, add);
        RaiseChange();
    }

    /// <summary>Fortune plus or minus <paramref name="caiyunV"/>, kept within 0 and the signed 64-bit maximum.</summary>
    public void UpdateCaiYun(ulong caiyunV, bool add)
    {
        mPlayerData.caifuzhi = Apply(mPlayerData.caifuzhi, caiyunV, add);
        RaiseChange();
    }

    private static string Apply(string field, ulong amount, bool add)
    {
        ulong value = ulong.Parse(field, NumberStyles.None, CultureInfo.InvariantCulture);
        const ulong max = long.MaxValue;
        if (add) value = amount >= max - Math.Min(value, max) ? max : value + amount;
        else value = amount >= value ? 0 : value - amount;
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys one unit of <paramref name="prop"/> when the coins suffice; otherwise only a tip.</summary>
    public void BuyAProp(GongPinConfig prop)
    {
        ulong price = prop.ReadPrice();
        ulong coins = ulong.Parse(mPlayerData.tongban, NumberStyles.None, CultureInfo.InvariantCulture);
        if (coins < price)
        {
            UIManager.ShowTip(TipNoCoins, TipMilliseconds);
            return;
        }
        var entry = FindBagItem(prop.GongPinId);
        if (entry != null) entry.count = SaturatingAdd(entry.count, 1);
        else mPlayerData.bagItems.Add(new BagDataItem { gongpinId = prop.GongPinId, count = 1 });
        UpdateTongBan(price, false);
        RaiseChange();
        UIManager.ShowTip(TipBought, TipMilliseconds);
        EngineLog.Info("propList.Count:" + mPlayerData.bagItems.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Rubs left of instrument <paramref name="id"/>; 0 when the record has no entry for it.</summary>
    public int GetFaQiPanLeftById(string id) => FindFaQiItem(id)?.leftPanCount ?? 0;

    /// <summary>Adds <paramref name="panv"/> (may be negative) to the rubs left of an instrument the record holds.</summary>
    public void UpDateFaqiPanLeftCount(string faqiId, int panv)
    {
        var entry = FindFaQiItem(faqiId);
        if (entry == null) return;
        entry.leftPanCount = SaturatingAdd(entry.leftPanCount, panv);
        RaiseChange();
    }

    /// <summary>Adds <paramref name="panv"/> (may be negative) to an offering in the bag; at 0 or below it leaves the bag.</summary>
    public void UpDateGongPinLeftCount(string gongPinId, int panv)
    {
        var entry = FindBagItem(gongPinId);
        if (entry == null) return;
        entry.count = SaturatingAdd(entry.count, panv);
        if (entry.count <= 0) mPlayerData.bagItems.Remove(entry);
        RaiseChange();
    }

    /// <summary>The bag entry at <paramref name="indx"/>, or null past the end.</summary>
    public BagDataItem GetBagDataByIndex(int indx) =>
        indx >= 0 && indx < mPlayerData.bagItems.Count ? mPlayerData.bagItems[indx] : null;

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private BagDataItem FindBagItem(string id)
    {
        foreach (var item in mPlayerData.bagItems)
            if (string.Equals(item.gongpinId, id, StringComparison.Ordinal)) return item;
        return null;
    }

    private FaQiDataItem FindFaQiItem(string id)
    {
        foreach (var item in mPlayerData.faQiItems)
            if (string.Equals(item.faQiId, id, StringComparison.Ordinal)) return item;
        return null;
    }

    private void RaiseChange() => EventDispatcher.TriggerEvent<PlayerData>(EventKey.OnPlayerChange, mPlayerData);

    protected override void OnApplicationQuit() => SaveConfig();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        SaveConfig();
    }
}
