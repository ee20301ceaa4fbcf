using System.Collections;
using System.Numerics;
using Engine;

namespace NFramework
{
    /// <summary>
    /// The registry of pools: one pool per template, made on first use under "N_ObjectPools", and the pool
    /// of each entity handed out through it. The pools belong to the scene they were made in; once it is
    /// gone the registry forgets them and starts afresh.
    /// </summary>
    public sealed class ObjectPoolsManager : Singleton<ObjectPoolsManager>
    {
        private const string PoolNamePrefix = "ObjectPool_";

        private Entity poolsParent;
        private string poolsParentName = "N_ObjectPools";

        /// <summary>Every pool, in the order created.</summary>
        public List<ObjectPool> objectPoolsList = new();

        /// <summary>The pool of each entity handed out through the registry and not yet returned through it.</summary>
        public Dictionary<Entity, ObjectPool> objectsDictionary = new(ReferenceEqualityComparer.Instance);

        private ObjectPoolsManager() { }

        /// <summary>Hands out an entity of the template's pool, making the pool when needed; null without a template.</summary>
        public Entity Spawn(Template template, Vector3 position, Quaternion rotation, Entity parent = null)
        {
            if (template == null) return null;
            var pool = FindPoolByTemplateOrCreatePool(template);
            var go = pool.Spawn(position, rotation, parent);
            objectsDictionary[go] = pool;
            return go;
        }

        /// <summary>Returns the entity to its pool after <paramref name="delayTime"/> seconds of game time (0 or less: now).</summary>
        public void Despawn(Entity go, float delayTime = 0)
        {
            if (!ObjectPool.IsPresent(go)) return;
            // Without a delay there is nothing to wait for: returned at once, with no routine to make.
            if (delayTime > 0) PulseManager.StartFiber(DespawnFiber(go, delayTime));
            else DespawnNow(go);
        }

        private IEnumerator DespawnFiber(Entity go, float delayTime = 0)
        {
            if (delayTime > 0) yield return new WaitSeconds(delayTime);
            DespawnNow(go);
        }

        private void DespawnNow(Entity go)
        {
            if (objectsDictionary.Remove(go, out var pool))
            {
                pool.Despawn(go);
                return;
            }
            FindPoolByUsedEntity(go)?.Despawn(go);
        }

        private ObjectPool FindPoolByUsedEntity(Entity go)
        {
            if (go == null) return null;
            foreach (var pool in objectPoolsList)
                if (pool.usedEntityList.Contains(go)) return pool;
            return null;
        }

        private void CreatePoolsParentIfNull()
        {
            if (ObjectPool.IsPresent(poolsParent)) return;
            objectPoolsList.Clear();
            objectsDictionary.Clear();
            poolsParent = new Entity(poolsParentName);
        }

        private ObjectPool FindPoolByTemplateOrCreatePool(Template template)
        {
            CreatePoolsParentIfNull();
            var found = FindPoolByTemplate(template);
            if (found != null) return found;
            var holder = new Entity(PoolNamePrefix + template.Name);
            var pool = holder.AddComponent<ObjectPool>();
            pool.template = template;
            holder.SetParent(poolsParent, keepWorld: true);
            objectPoolsList.Add(pool);
            return pool;
        }

        private ObjectPool FindPoolByTemplate(Template template)
        {
            if (template == null) return null;
            ObjectPool found = null;
            bool anyGone = false;
            for (int i = 0; i < objectPoolsList.Count; i++)
            {
                var pool = objectPoolsList[i];
                if (!pool.IsAlive) anyGone = true;
                else if (found == null && ReferenceEquals(pool.template, template)) found = pool;
            }
            // A pool whose entity was destroyed is dropped, so the caller makes a new one in its place.
            if (anyGone) objectPoolsList.RemoveAll(isGone);
            return found;
        }

        private static readonly Predicate<ObjectPool> isGone = static pool => !pool.IsAlive;
    }
}
