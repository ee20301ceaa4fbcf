namespace NFramework
{
    /// <summary>Kind tag of a web task, set by each kind's constructor.</summary>
    public enum EWebTaskType
    {
        ENone = 0,
        EPost = 1,
        EGetDown = 2,
        EGetDown_Audio = 3,
        EGetDown_Img = 4,
        EGetDown_AB_Asset = 5,
        EGet = 6,
    }
}
