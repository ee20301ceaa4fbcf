/// <summary>
/// The persisted player record. Field order is the key order of the save file; numbers are decimal text.
/// </summary>
public class PlayerData
{
    /// <summary>The application's version at the player's first run.</summary>
    public string version;

    /// <summary>Copper coins, unsigned decimal text.</summary>
    public string tongban;

    /// <summary>Fortune value, unsigned decimal text.</summary>
    public string caifuzhi;

    /// <summary>Time of the latest start, decimal milliseconds since 1970-01-01 UTC.</summary>
    public string lastLogin;

    public bool isOpenEffectMusic = true;

    public bool isOpenBgMusic = true;

    /// <summary>The privacy terms are still to be accepted.</summary>
    public bool isShowPrivate = true;

    /// <summary>The bag, in order of first purchase; one entry per offering.</summary>
    public List<BagDataItem> bagItems;

    /// <summary>Rubs left, one entry per instrument known at the first run.</summary>
    public List<FaQiDataItem> faQiItems;
}
