/// <summary>Units of one offering held in the bag.</summary>
public class BagDataItem
{
    private string id;
    private int units;

    public string gongpinId { get => id; set => RecordEdits.Set(ref id, value); }

    public int count { get => units; set => RecordEdits.Set(ref units, value); }
}
