/// <summary>Rubs left of one ritual instrument.</summary>
public class FaQiDataItem
{
    private string id;
    private int rubsLeft;

    public string faQiId { get => id; set => RecordEdits.Set(ref id, value); }

    public int leftPanCount { get => rubsLeft; set => RecordEdits.Set(ref rubsLeft, value); }
}
