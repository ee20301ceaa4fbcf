using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// Owns the player record: loads it at start-up (or makes a new player's), charges whole days of
/// absence, applies every change the screens ask for, announces each change, and writes the save file
/// at the save points (exit, sound switches, privacy, application end, the manager's destruction, the
/// window going to the background, and every <see cref="autoSaveSeconds"/> while the record changed).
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

    /// <summary>The record was made for a new player at this start, not read from a file.</summary>
    public bool IsNewPlayer { get; private set; }

    /// <summary>Full path of the save file.</summary>
    public static string SavePath => AppInfo.PersistentDataPath + "/" + PlayerDataFile.FileName;

    /// <summary>Seconds between the checks that save the record when it changed; from the deployment settings.</summary>
    public double autoSaveSeconds = DeploySettings.Current.AutoSaveSeconds;

    private SaveStore store;
    // What the save file holds as far as this session knows: the record read at start or last written, the
    // count of record edits then, and its form; no record when the file holds none of this session's.
    private PlayerData savedRecord;
    private long savedEdits;
    private bool savedEnciphered;
    private double nextAutoSave;
    private string loadNotice;
    private Host host;

    /// <summary>Loads the record from the save file (or its backup), or makes a new player's record.</summary>
    public void Init()
    {
        dayLog = "";
        long now = Now();
        store = new SaveStore(SavePath, () => DateTimeOffset.FromUnixTimeMilliseconds(Now()));
        var load = store.Load();
        loadNotice = SaveNotices.ForLoad(load);
        savedRecord = load.ReadFrom == SavePath ? load.Record : null;
        savedEdits = RecordEdits.Count;
        savedEnciphered = load.Enciphered;
        ExitGuard.Attach(this);
        ListenToTheHost();
        nextAutoSave = Clock.RealTimeSinceStartup + autoSaveSeconds;
        var loaded = load.Record;
        IsNewPlayer = loaded == null;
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
                EngineLog.Warning($"lastLogin '{LogExcerpt.Of(loaded.lastLogin)}' is not a time stamp; no absence is charged");
        }
        loaded.lastLogin = now.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the player, as a tip, that the save was set aside or the backup was read; nothing otherwise.</summary>
    public void ShowLoadNotice()
    {
        if (loadNotice != null) UIManager.ShowTip(loadNotice, SaveNotices.TipMilliseconds);
    }

    // Closing the window saves first; going to the background is a save point.
    private void ListenToTheHost()
    {
        if (host != null) host.ForegroundChanged -= OnForegroundChanged;
        host = Host.Current;
        if (host == null) return;
        host.ForegroundChanged += OnForegroundChanged;
        host.CloseRequestHandler = ExitGuard.OnCloseRequested;
    }

    private void OnForegroundChanged(bool inForeground)
    {
        if (!inForeground) SaveIfChanged();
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

    /// <summary>
    /// Whether the record may hold something the save file does not: another record, an edit since, or the
    /// other form; never before the privacy terms are accepted. Answered from the edit count, without
    /// writing the record out.
    /// </summary>
    public bool HasUnsavedChanges =>
        mPlayerData != null && !mPlayerData.isShowPrivate
        && (!ReferenceEquals(mPlayerData, savedRecord) || RecordEdits.Count != savedEdits || savedEnciphered != isEncrypt);

    /// <summary>
    /// Writes the record to the save file. Nothing is written before there is a record or before the
    /// player accepted the privacy terms. A write that fails is logged with the file and shown to the
    /// player, who can try again; the save file then stays as it was.
    /// </summary>
    /// <returns>False when the write failed.</returns>
    public bool SaveConfig()
    {
        if (mPlayerData == null || mPlayerData.isShowPrivate) return true;
        long edits = RecordEdits.Count;
        string text = SaveText();
        try
        {
            store.Write(text);
        }
        catch (SaveWriteException e)
        {
            EngineLog.Error($"存档失败: {e.File}: {e.Reason}");
            SaveFailPanel.Show(e);
            return false;
        }
        savedRecord = mPlayerData;
        savedEdits = edits;
        savedEnciphered = isEncrypt;
        EngineLog.Info(SaveNotices.Saved(SavePath, mPlayerData, text));
        return true;
    }

    /// <summary>Saves when the record changed since the last save; true when the save file holds the record.</summary>
    public bool SaveIfChanged() => !HasUnsavedChanges || SaveConfig();

    protected override void OnFrame()
    {
        if (store == null || Clock.RealTimeSinceStartup < nextAutoSave) return;
        nextAutoSave = Clock.RealTimeSinceStartup + autoSaveSeconds;
        SaveIfChanged();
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

    // Every change of the record passes here; the bag's entries coming and going are counted as edits too.
    private void RaiseChange()
    {
        RecordEdits.Note();
        EventDispatcher.TriggerEvent<PlayerData>(EventKey.OnPlayerChange, mPlayerData);
    }

    protected override void OnApplicationQuit() => ExitGuard.FinalSave(this);

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (host != null) host.ForegroundChanged -= OnForegroundChanged;
        ExitGuard.FinalSave(this);
    }
}
