/// <summary>A ritual instrument that can be rubbed.</summary>
public class FaQiConfig : ConfigBase
{
    /// <summary>The instrument's id as the player's record stores it.</summary>
    public string FaQiId { get; set; }

    public string Name { get; set; }

    public string Des { get; set; }

    /// <summary>Kept with the row; a rub always adds a fixed amount.</summary>
    public string PanAdd { get; set; }

    /// <summary>Rubs a new player starts with, and rubs a watched advertisement adds; signed 32-bit decimal text.</summary>
    public string DayLimit { get; set; }

    /// <summary>Icon name under "UIItem/FaQi/".</summary>
    public string ResName { get; set; }
}
