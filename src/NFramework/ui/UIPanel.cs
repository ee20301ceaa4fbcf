/*
 * Names panels by strings that UIManager uses both as the template path to load and as the cache
 * key, so opening and closing must pass the same one.
 */
namespace NFramework
{
    /// <summary>Resource paths of the panels.</summary>
    public static class UIPanel
    {
        public const string LoginPanel = "UIPanel/LoginPanel";
        public const string PrivatePanel = "UIPanel/PrivatePanel";
        public const string MainPanel = "UIPanel/MainPanel";
        public const string GongPinPanel = "UIPanel/GongPinPanel";
        public const string FaQiPanel = "UIPanel/FaQiPanel";
        public const string BagPanel = "UIPanel/BagPanel";
        public const string QianZhuangPanel = "UIPanel/QianZhuangPanel";
        public const string SoundPanel = "UIPanel/SoundPanel";
        public const string SaveFailPanel = "UIPanel/SaveFailPanel";
        /// <summary>
        /// TipPanel closes itself under this key, so it has to be opened with it.
        /// </summary>
        public const string TipPanel = "UIPanel/TipPanel";
        public const string TestPanel = "TestPanel";
    }
}
