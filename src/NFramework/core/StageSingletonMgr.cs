namespace NFramework
{
    /// <summary>Registry of scene singletons by id; it only grows.</summary>
    public static class StageSingletonMgr
    {
        public static Dictionary<string, object> InstanceMap { get; } = new();

        /// <summary>Fetches the instance, fills its id when empty, and registers it once under that id.</summary>
        public static T CreateSingleton<T>() where T : StageSingleton<T>
        {
            var t = StageSingleton<T>.Instance;
            if (string.IsNullOrEmpty(t.id)) t.id = Guid.NewGuid().ToString("D");
            InstanceMap.TryAdd(t.id, t);
            return t;
        }
    }
}
