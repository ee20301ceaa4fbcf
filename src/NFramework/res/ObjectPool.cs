using System.Numerics;
using Engine;

namespace NFramework
{
    /// <summary>
    /// Copies of one template kept for reuse on the pool's own entity: idle copies are inactive children
    /// of it; handed-out ones live wherever <see cref="Spawn"/> put them until they come back.
    /// </summary>
    public class ObjectPool : Component
    {
        private const string SpawnMessage = "OnSpawn";
        private const string DespawnMessage = "OnDespawn";

        /// <summary>What the pool copies.</summary>
        public Template template;

        /// <summary>Limit applied when entities come back; negative means none.</summary>
        public int capacity = -1;

        // Every copy's node, shared by the two lines so a copy moves between them without allocating.
        private readonly Dictionary<Entity, LinkedListNode<Entity>> nodes = new(ReferenceEqualityComparer.Instance);

        /// <summary>Handed out and not yet returned, oldest first.</summary>
        public readonly PooledEntityList usedEntityList;

        /// <summary>Idle copies, oldest first.</summary>
        public readonly PooledEntityList unusedEntityList;

        public ObjectPool()
        {
            usedEntityList = new PooledEntityList(nodes);
            unusedEntityList = new PooledEntityList(nodes);
        }

        public int TotalEntityCount => usedEntityList.Count + unusedEntityList.Count;

        /// <summary>
        /// Hands out an entity. A new copy is placed at the world pose under <paramref name="parent"/>; a
        /// reused one takes the pose as local values under <paramref name="parent"/> (world values when null).
        /// </summary>
        public Entity Spawn(Vector3 position, Quaternion rotation, Entity parent = null)
        {
            // An idle copy destroyed elsewhere can never be woken again.
            while (unusedEntityList.Count > 0 && !IsPresent(unusedEntityList.First)) unusedEntityList.Forget(unusedEntityList.First);

            Entity go;
            if (unusedEntityList.Count == 0)
            {
                go = Stage.Instantiate(template, parent, keepWorld: true);
                go.Transform.WorldRotation = rotation;
                go.Transform.WorldPosition = position;
                usedEntityList.Add(go);
            }
            else
            {
                go = unusedEntityList.MoveFirstTo(usedEntityList);
                go.Transform.LocalPosition = position;
                go.Transform.LocalRotation = rotation;
                go.SetParent(parent, keepWorld: false);
                go.SetActive(true);
            }
            go.SendMessage(SpawnMessage);
            return go;
        }

        /// <summary>Takes back an entity this pool handed out; anything else, or anything once the pool is gone, is ignored.</summary>
        public void Despawn(Entity go)
        {
            if (!IsPresent(go) || !IsAlive) return;
            int inUse = usedEntityList.Count, idle = unusedEntityList.Count;
            if (!usedEntityList.MoveTo(go, unusedEntityList)) return;
            // The limit counts go as still in use; go stands last, so the first idle copy is the oldest.
            if (capacity >= 0 && inUse >= capacity && idle > 0)
            {
                var oldest = unusedEntityList.First;
                unusedEntityList.Forget(oldest);
                oldest.Destroy();
            }
            go.SendMessage(DespawnMessage);
            go.SetActive(false);
            go.SetParent(Entity, keepWorld: false);
        }

        /// <summary>Takes back every handed-out entity; those destroyed elsewhere are dropped from the list.</summary>
        public void DespawnAll()
        {
            foreach (var go in usedEntityList.ToArray()) Despawn(go);
            // What is left was destroyed elsewhere.
            usedEntityList.Clear();
        }

        /// <summary>Adds idle copies, each named exactly as the template.</summary>
        public void Preload(int amount = 1)
        {
            if (template == null) return;
            for (int i = 0; i < amount; i++)
            {
                var go = Stage.Instantiate(template);
                go.Transform.LocalPosition = Vector3.Zero;
                go.Transform.LocalRotation = Quaternion.Identity;
                go.SetActive(false);
                go.SetParent(Entity, keepWorld: false);
                unusedEntityList.Add(go);
                go.Name = template.Name;
            }
        }

        internal static bool IsPresent(Entity go) => go != null && go.IsAlive;
    }
}
