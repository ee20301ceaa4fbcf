/// <summary>Rubs left of one ritual instrument.</summary>
public class FaQiDataItem
{
    public string faQiId;

    public int leftPanCount;
}
