/*
 * Builds a running game for benchmarks by pointing two shared static settings, the asset root and
 * the data folder, at a temporary directory. The constructor writes the resources and player
 * record first, switches the settings, and only then makes the host and clicks through to the bag.
 * Table and Record both take their ids from Id, which ties each bag entry to its offering row.
 * Dispose undoes the switch, so one instance must be disposed before the next is made.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using NFramework;

namespace WorshipBench;

/// <summary>
/// The game in a resources folder of its own whose offering table has <see cref="Offerings"/> rows, a
/// player who bought one of each, logged in and with the bag open. Shared by the benchmarks; removed on
/// <see cref="Dispose"/>.
/// </summary>
public sealed class LongBag : IDisposable
{
    private static readonly string[] Pictures = { "xiang", "apple", "orange", "tea", "peach", "mooncake", "hongbao", "yuanbao" };

    private readonly string folder;
    private readonly string previousRoot;

    static LongBag() => RuntimeHelpers.RunClassConstructor(typeof(AppLaunch).TypeHandle);

    public LongBag(Func<Host> makeHost, int offerings = 50)
    {
        Offerings = offerings;
        folder = Path.Combine(Path.GetTempPath(), "worshipbench-" + Guid.NewGuid().ToString("N"));
        string resources = Path.Combine(folder, "res"), data = Path.Combine(folder, "data");
        CopyTree(Assets.Root, resources);
        // Must follow the copy: this write replaces the copied table, while File.Copy would throw
        // on a file already there.
        File.WriteAllText(Path.Combine(resources, "Configs/GongPin.json"), Table());
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "PlayerData.json"), Record().ToJson());
        previousRoot = Assets.Root;
        Assets.Root = resources;
        AppInfo.SetDataFolder(data);

        Host = makeHost();
        Ui = new UiDriver(Host);
        Host.LoadFirstScene("Launch");
        Frames(2);
        Ui.Click("Btn_Login");
        Frames(2);
        Ui.Click("Btn_MoBai");
        Frames(2);
        List = UIManager.Instance.GetPanel(UIPanel.BagPanel).GetComponent<BagPanel_Link>().ListView_Scroll;
        // Guards the measurement: a different count would mean the list does not show the
        // generated data.
        if (List.ItemCount != Offerings) throw new InvalidOperationException($"the bag lists {List.ItemCount} entries");
    }

    /// <summary>Rows of the offering table, and entries of the bag.</summary>
    public int Offerings { get; }

    public Host Host { get; }

    public UiDriver Ui { get; }

    public ListView List { get; }

    /// <summary>
    /// Steps only a HeadlessHost; with any other host it does nothing and the next click follows at
    /// once.
    /// </summary>
    private void Frames(int n)
    {
        if (Host is HeadlessHost h) h.RunFrames(n);
    }

    private string Table()
    {
        var rows = Enumerable.Range(1, Offerings).Select(i =>
        {
            // Pictures repeat in turn by remainder: row 1 gets "apple", row 8 wraps to index 0,
            // "xiang".
            string id = Id(i);
            return $$"""{"Id":"{{id}}","GongPinId":"{{id}}","Name":"贡品{{i}}","Des":"第{{i}}份贡品，诚心敬奉","Price":"{{i * 10}}","AddGD":"{{i}}","ResName":"{{Pictures[i % Pictures.Length]}}"}""";
        });
        return "[" + string.Join(",\n", rows) + "]";
    }

    /// <summary>
    /// Entry i is held i times, so counts differ from row to row.
    /// </summary>
    private PlayerData Record() => new()
    {
        version = "1.0.0",
        tongban = "88",
        caifuzhi = "100",
        lastLogin = Tools.GetTimeStampMilliseconds().ToString(CultureInfo.InvariantCulture),
        isShowPrivate = false,
        bagItems = Enumerable.Range(1, Offerings)
            .Select(i => new BagDataItem { gongpinId = Id(i), count = i })
            .ToList(),
        faQiItems = new List<FaQiDataItem>(),
    };

    /// <summary>
    /// Pads to at least two digits: 7 gives "gp_07", 10000 gives "gp_10000".
    /// </summary>
    private static string Id(int i) => "gp_" + i.ToString("00", CultureInfo.InvariantCulture);

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // The host goes first, while its folders still exist; a failed delete with an IOException
        // just leaves the folder behind.
        Host.Dispose();
        Assets.Root = previousRoot;
        AppInfo.SetDataFolder(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
