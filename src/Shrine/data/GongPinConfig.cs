/// <summary>An offering sold in the shop.</summary>
public class GongPinConfig : ConfigBase
{
    /// <summary>The offering's id as the bag stores it; the same text as <see cref="ConfigBase.Id"/>.</summary>
    public string GongPinId { get; set; }

    public string Name { get; set; }

    public string Des { get; set; }

    /// <summary>Price in copper coins, unsigned 64-bit decimal text.</summary>
    public string Price { get; set; }

    /// <summary>Fortune gained per unit offered, signed 32-bit decimal text.</summary>
    public string AddGD { get; set; }

    /// <summary>Icon name under "UIItem/GongPin/".</summary>
    public string ResName { get; set; }
}
