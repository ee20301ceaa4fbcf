/// <summary>Units of one offering held in the bag.</summary>
public class BagDataItem
{
    public string gongpinId;

    public int count;
}
