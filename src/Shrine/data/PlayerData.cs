/// <summary>
/// The persisted player record. Member order is the key order of the save file; numbers are decimal text.
/// Every member counts its changes in <see cref="RecordEdits"/>, which tells the autosave to save.
/// </summary>
public class PlayerData
{
    private string versionText, coins, fortune, lastLoginText;
    private bool effectMusic = true, bgMusic = true, showPrivate = true;
    private List<BagDataItem> bag;
    private List<FaQiDataItem> instruments;

    /// <summary>The application's version at the player's first run.</summary>
    public string version { get => versionText; set => RecordEdits.Set(ref versionText, value); }

    /// <summary>Copper coins, unsigned decimal text.</summary>
    public string tongban { get => coins; set => RecordEdits.Set(ref coins, value); }

    /// <summary>Fortune value, unsigned decimal text.</summary>
    public string caifuzhi { get => fortune; set => RecordEdits.Set(ref fortune, value); }

    /// <summary>Time of the latest start, decimal milliseconds since 1970-01-01 UTC.</summary>
    public string lastLogin { get => lastLoginText; set => RecordEdits.Set(ref lastLoginText, value); }

    public bool isOpenEffectMusic { get => effectMusic; set => RecordEdits.Set(ref effectMusic, value); }

    public bool isOpenBgMusic { get => bgMusic; set => RecordEdits.Set(ref bgMusic, value); }

    /// <summary>The privacy terms are still to be accepted.</summary>
    public bool isShowPrivate { get => showPrivate; set => RecordEdits.Set(ref showPrivate, value); }

    /// <summary>The bag, in order of first purchase; one entry per offering. Changed through <see cref="DataMgr"/>.</summary>
    public List<BagDataItem> bagItems { get => bag; set => RecordEdits.Set(ref bag, value); }

    /// <summary>Rubs left, one entry per instrument known at the first run. Changed through <see cref="DataMgr"/>.</summary>
    public List<FaQiDataItem> faQiItems { get => instruments; set => RecordEdits.Set(ref instruments, value); }
}
