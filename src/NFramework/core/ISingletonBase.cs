namespace NFramework
{
    /// <summary>Hooks shared by both singleton bases.</summary>
    public interface ISingletonBase
    {
        /// <summary>Called once the singleton has been established.</summary>
        void OnCreat();

        /// <summary>A clearing hook; nothing in the framework calls it.</summary>
        void OnClear();
    }
}
