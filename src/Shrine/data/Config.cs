/// <summary>A row of the master table: which table to read, from where, into which container.</summary>
public class Config : ConfigBase
{
    /// <summary>Row type of the described table ("GongPinConfig", "FaQiConfig").</summary>
    public string ClassName { get; set; }

    /// <summary>Resource path of the table's text.</summary>
    public string Path { get; set; }

    /// <summary>The <see cref="ConfigInfoMgr"/> table that receives the rows ("GongPins", "FaQis").</summary>
    public string Container { get; set; }
}
