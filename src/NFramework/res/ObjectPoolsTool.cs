/*
 * Forwards static calls to the one ObjectPoolsManager, which holds the pools and their
 * bookkeeping.
 */
using System.Numerics;
using Engine;

namespace NFramework
{
    /// <summary>Shortcuts to the pool registry.</summary>
    public static class ObjectPoolsTool
    {
        public static void Spawn(Template template, Vector3 position, Quaternion rotation, Entity parent = null)
        {
            // The spawned entity is dropped here; callers needing it for a later Despawn must use
            // the manager's Spawn.
            ObjectPoolsManager.Instance.Spawn(template, position, rotation, parent);
        }

        public static void Despawn(Entity go, float delayTime = 0)
        {
            // With a delay above 0 the entity stays in use until a fiber returns it.
            ObjectPoolsManager.Instance.Despawn(go, delayTime);
        }
    }
}
