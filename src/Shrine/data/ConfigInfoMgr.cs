using Engine;
using NFramework;

/// <summary>
/// The game's fixed tables: the master table "Configs/Configs" and the offering and instrument tables it
/// names, each keyed by row id in file order. Filled once at start-up, read-only afterwards.
/// </summary>
public class ConfigInfoMgr : StageSingleton<ConfigInfoMgr>
{
    /// <summary>Resource path of the master table.</summary>
    public const string MasterPath = "Configs/Configs";

    public OrderedDictionary<string, Config> Configs { get; set; } = new();

    public OrderedDictionary<string, GongPinConfig> GongPins { get; set; } = new();

    public OrderedDictionary<string, FaQiConfig> FaQis { get; set; } = new();

    // The row types a master row may name, and what reads a table of each.
    private static readonly Dictionary<string, (Type Row, Func<string, object> Read)> rowKinds = new(StringComparer.Ordinal)
    {
        [nameof(Config)] = (typeof(Config), p => ReadConfigs<Config>(p)),
        [nameof(GongPinConfig)] = (typeof(GongPinConfig), p => ReadConfigs<GongPinConfig>(p)),
        [nameof(FaQiConfig)] = (typeof(FaQiConfig), p => ReadConfigs<FaQiConfig>(p)),
    };

    private static readonly Dictionary<string, Type> containerRows = new(StringComparer.Ordinal)
    {
        [nameof(Configs)] = typeof(Config),
        [nameof(GongPins)] = typeof(GongPinConfig),
        [nameof(FaQis)] = typeof(FaQiConfig),
    };

    /// <summary>Makes the JSON reader ready for every kind of table row (for a worker while the game starts), so that <see cref="Init"/> need not.</summary>
    public static void PrepareReader()
    {
        foreach (var kind in rowKinds.Values) CommonExtend.PrepareToRead(typeof(List<>).MakeGenericType(kind.Row));
    }

    /// <summary>Reads the master table and every table it names.</summary>
    /// <exception cref="InvalidDataException">A table is missing or malformed; the message names it.</exception>
    public void Init()
    {
        var configs = ReadConfigs<Config>(MasterPath);
        var tables = new Dictionary<string, object>(StringComparer.Ordinal) { [nameof(Configs)] = configs };
        foreach (var row in configs.Values)
        {
            if (row.ClassName == null || !rowKinds.TryGetValue(row.ClassName, out var kind))
                throw Fault(MasterPath, $"row '{row.Id}' names the unknown row type '{row.ClassName}'");
            if (row.Container == null || !containerRows.TryGetValue(row.Container, out var containerRow))
                throw Fault(MasterPath, $"row '{row.Id}' names the unknown table '{row.Container}'");
            if (containerRow != kind.Row)
                throw Fault(MasterPath, $"row '{row.Id}' puts {row.ClassName} rows into {row.Container}, which holds {containerRow.Name} rows");
            if (string.IsNullOrEmpty(row.Path))
                throw Fault(MasterPath, $"row '{row.Id}' has no Path");
            tables[row.Container] = kind.Read(row.Path);
        }
        // Nothing is replaced until every table has been read, so a failure leaves the manager as it was.
        Configs = (OrderedDictionary<string, Config>)tables[nameof(Configs)];
        if (tables.TryGetValue(nameof(GongPins), out var gongPins)) GongPins = (OrderedDictionary<string, GongPinConfig>)gongPins;
        if (tables.TryGetValue(nameof(FaQis), out var faQis)) FaQis = (OrderedDictionary<string, FaQiConfig>)faQis;
    }

    /// <summary>Reads the table resource at <paramref name="path"/>: its rows keyed by <c>Id</c>, in file order.</summary>
    /// <exception cref="InvalidDataException">The table is missing, not a JSON array of rows, repeats an id, or has a row
    /// whose number field is missing or no number of its kind.</exception>
    public static OrderedDictionary<string, T> ReadConfigs<T>(string path) where T : ConfigBase
    {
        var text = ResourceMgr.Load<TextAsset>(path) ?? throw Fault(path, "is missing");
        var rows = CommonExtend.ToObj<List<T>>(text.Text, out string error);
        if (rows == null)
            throw Fault(path, error != null ? "is not a JSON array of rows: " + error : "holds no array of rows");
        var table = new OrderedDictionary<string, T>(rows.Count, StringComparer.Ordinal);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i] ?? throw Fault(path, $"row {i} is null");
            if (row.Id == null) throw Fault(path, $"row {i} has no Id");
            if (!table.TryAdd(row.Id, row)) throw Fault(path, $"repeats the Id '{row.Id}' (row {i})");
        }
        // Numbers are checked here, where the file can be named, rather than where a screen first reads them.
        foreach (var row in table.Values)
            if (ConfigNumbers.Problem(row) is { } problem) throw Fault(path, $"row '{row.Id}' {problem}");
        return table;
    }

    private static InvalidDataException Fault(string path, string problem)
    {
        string file = Assets.Locate(path, typeof(TextAsset)) ?? Path.Combine(Assets.Root, path + ".json");
        return new InvalidDataException($"configuration table '{path}' ({file}) {problem}");
    }

    /// <summary>The offering whose <c>Id</c> is <paramref name="id"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such offering.</exception>
    public GongPinConfig GetGongPinById(string id) => GongPins[id];

    /// <summary>The offering at <paramref name="index"/> in file order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the table.</exception>
    public GongPinConfig GetGongPinByIndex(int index) => GongPins.GetAt(index).Value;

    /// <summary>The first offering in file order named <paramref name="name"/>, or null.</summary>
    public GongPinConfig GetGongPinByName(string name)
    {
        foreach (var row in GongPins.Values)
            if (string.Equals(row.Name, name, StringComparison.Ordinal)) return row;
        return null;
    }

    /// <summary>The instrument at <paramref name="index"/> in file order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside the table.</exception>
    public FaQiConfig GetFaQiByIndex(int index) => FaQis.GetAt(index).Value;

    /// <summary>The first instrument in file order named <paramref name="name"/>, or null.</summary>
    public FaQiConfig GetFaQiConfigByName(string name)
    {
        foreach (var row in FaQis.Values)
            if (string.Equals(row.Name, name, StringComparison.Ordinal)) return row;
        return null;
    }
}
