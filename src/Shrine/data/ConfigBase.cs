/// <summary>A row of a configuration table; every field is text.</summary>
public class ConfigBase
{
    /// <summary>The row's key, unique within its table.</summary>
    public string Id { get; set; }
}
