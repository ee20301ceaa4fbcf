using Engine;

namespace NFramework.Demos
{
    /// <summary>A pooled copy of the pools scene: it counts how often it has been handed out.</summary>
    public sealed class PoolChip : Component, IOPPBase
    {
        /// <summary>Times this copy was handed out.</summary>
        public int Spawns;

        public void OnSpawn() => Spawns++;

        public void OnDespawn() { }
    }
}
