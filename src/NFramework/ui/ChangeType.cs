namespace NFramework
{
    /// <summary>The curve a counter follows.</summary>
    public enum ChangeType
    {
        Linear = 0,
        Easein = 1,
        Easeout = 2,
    }
}
