using System.Globalization;

/// <summary>
/// The numbers of the table rows, read the one way the tables write them: prices as unsigned 64-bit
/// decimal integers, gains and limits as signed 32-bit ones. The tables are checked against the same
/// rules when they are read, so a row that was read parses.
/// </summary>
internal static class ConfigNumbers
{
    private const NumberStyles Unsigned = NumberStyles.None;
    private const NumberStyles Signed = NumberStyles.AllowLeadingSign;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static ulong ReadPrice(this GongPinConfig row) => ulong.Parse(row.Price, Unsigned, Inv);

    public static int ReadAddGD(this GongPinConfig row) => int.Parse(row.AddGD, Signed, Inv);

    public static int ReadDayLimit(this FaQiConfig row) => int.Parse(row.DayLimit, Signed, Inv);

    /// <summary>
    /// What is wrong with the row's first faulty number field the game reads, naming it; null when none
    /// is. An instrument's PanAdd is kept with its row but read by nothing, so it stops no start.
    /// </summary>
    public static string Problem(ConfigBase row) => row switch
    {
        GongPinConfig g => Check(nameof(g.Price), g.Price, Kind.Unsigned64) ?? Check(nameof(g.AddGD), g.AddGD, Kind.Signed32),
        FaQiConfig f => Check(nameof(f.DayLimit), f.DayLimit, Kind.Signed32),
        _ => null,
    };

    private enum Kind { Unsigned64, Signed32 }

    private static string Check(string field, string value, Kind kind)
    {
        if (value == null) return $"has no {field}";
        bool ok = kind == Kind.Unsigned64
            ? ulong.TryParse(value, Unsigned, Inv, out _)
            : int.TryParse(value, Signed, Inv, out _);
        if (ok) return null;
        string what = kind == Kind.Unsigned64 ? "an unsigned 64-bit" : "a signed 32-bit";
        return $"has the {field} '{value}', which is not {what} decimal integer";
    }
}
