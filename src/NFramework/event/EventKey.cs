namespace NFramework
{
    /// <summary>Names of the game's events.</summary>
    public static class EventKey
    {
        /// <summary>The player record changed; payload: the live <c>PlayerData</c>.</summary>
        public const string OnPlayerChange = "OnTongBanChange";

        /// <summary>A bag item's tick changed; payload: the bag item and its new state.</summary>
        public const string OnSelectFaQi = "OnSelectFaQi";

        /// <summary>The bag's select-all toggle changed; payload: its new state.</summary>
        public const string OnSelectBagAll = "OnSelectBagAll";

        /// <summary>The main screen should hide its controls after a worship; payload: flag and fortune bonus.</summary>
        public const string OnShowMainHide = "OnShowMainHide";
    }
}
