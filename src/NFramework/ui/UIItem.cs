namespace NFramework
{
    /// <summary>A plain record with a name; only the demo scene passes one as a panel argument.</summary>
    public class UIItem
    {
        public string Name;
    }
}
