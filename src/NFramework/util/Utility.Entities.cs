using System.Numerics;
using Engine;

namespace NFramework
{
    public partial class Utility
    {
        /// <summary>
        /// A copy of <paramref name="template"/> under <paramref name="parent"/> at local position (1, 1, 1),
        /// unrotated, at scale 1, with the given active state and name.
        /// </summary>
        public static Entity createObj(Entity parent, Template template, bool active, string name)
        {
            return Place(parent, template, Vector3.One, Vector3.One, Quaternion.Identity, active, name);
        }

        /// <summary>A copy under <paramref name="parent"/> at the local origin; then <paramref name="callback"/> gets it.</summary>
        public static void CreateObjectCallback(Entity parent, Template template, bool active, string name, Action<Entity> callback)
        {
            var go = Place(parent, template, Vector3.One, Vector3.Zero, Quaternion.Identity, active, name);
            callback?.Invoke(go);
        }

        /// <summary>A copy under <paramref name="parent"/> with the given local scale, position and rotation; then <paramref name="callback"/> gets it.</summary>
        public static void createObjCallBack(Entity parent, Vector3 scale, Vector3 position, Quaternion rotation, Template template, bool active, string name, Action<Entity> callback)
        {
            var go = Place(parent, template, scale, position, rotation, active, name);
            callback?.Invoke(go);
        }

        private static Entity Place(Entity parent, Template template, Vector3 scale, Vector3 position, Quaternion rotation, bool active, string name)
        {
            var go = Stage.Instantiate(template, parent);
            var t = go.Transform;
            t.LocalScale = scale;
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            go.SetActive(active);
            go.Name = name;
            return go;
        }

        /// <summary>
        /// <paramref name="number"/> copies under <paramref name="parent"/>'s entity, named "0", "1", … and appended
        /// to <paramref name="list"/>; then <paramref name="callback"/> gets the parent.
        /// </summary>
        public static void IntilizationBlocks<T>(T parent, int number, Template template, List<Entity> list, bool active, Action<T> callback) where T : Component
        {
            for (int i = 0; i < number; i++) list.Add(createObj(parent.Entity, template, active, i.ToString()));
            callback?.Invoke(parent);
        }

        /// <summary>Sets the active state of the entity of every component.</summary>
        public static void ActiveAllObjects<T>(IEnumerable<T> collection, bool active) where T : Component
        {
            foreach (var c in collection) c.Entity.SetActive(active);
        }

        /// <summary>Sets the active state of every direct child.</summary>
        public static void SetActiveChildren(Entity parent, bool active)
        {
            foreach (var child in parent.Children.ToArray()) child.SetActive(active);
        }

        /// <summary>Refills <paramref name="activeArray"/> with the entities of <paramref name="array"/> whose own flag is on, in order.</summary>
        public static void GetActiveChildren(IEnumerable<Entity> array, List<Entity> activeArray)
        {
            activeArray.Clear();
            foreach (var e in array)
                if (e.ActiveSelf) activeArray.Add(e);
        }

        /// <summary>Destroys every child (gone at the end of the frame) and leaves the parent without children at once.</summary>
        public static void DestroyAllChildren(Entity parent)
        {
            foreach (var child in parent.Children.ToArray())
            {
                child.Destroy();
                // Outside a frame the teardown has already detached it. A child asleep under an inactive
                // parent is switched off first, so moving it to the root does not wake it to be destroyed.
                if (!child.IsAlive) continue;
                if (!child.ActiveInHierarchy) child.SetActive(false);
                child.SetParent(null);
            }
        }

        public static void ResetTransform(Transform tran)
        {
            tran.LocalPosition = Vector3.Zero;
            tran.LocalRotation = Quaternion.Identity;
            tran.LocalScale = Vector3.One;
        }

        /// <summary>Puts <paramref name="go"/> and its descendants active in the hierarchy on layer <paramref name="layer"/>.</summary>
        public static void SetLayerWithChildren(Entity go, int layer)
        {
            go.Layer = layer;
            foreach (var t in go.GetComponentsInChildren<Transform>()) t.Entity.Layer = layer;
        }

        /// <summary>As <see cref="SetLayerWithChildren(Entity, int)"/>, with the mask's numeric value as the layer number.</summary>
        public static void SetLayerWithChildren(Entity go, LayerMask layer) => SetLayerWithChildren(go, layer.Value);

        /// <summary>
        /// The engine's lookup of a child by name or path under <paramref name="trans"/>; failing that, the same
        /// search in each child in order, depth first.
        /// </summary>
        public static Transform FindChild(Transform trans, string goName)
        {
            var direct = trans.Entity.Find(goName);
            if (direct != null) return direct.Transform;
            foreach (var child in trans.Entity.Children)
            {
                if (!child.IsAlive) continue;
                var found = FindChild(child.Transform, goName);
                if (found != null) return found;
            }
            return null;
        }

        /// <summary>The T on what <see cref="FindChild(Transform, string)"/> finds, or null.</summary>
        public static T FindChild<T>(Transform trans, string goName) where T : class => FindChild(trans, goName)?.Entity.GetComponent<T>();

        /// <summary>True when <paramref name="ui"/> is absent; otherwise <paramref name="obj"/> is destroyed and the answer is false.</summary>
        public static bool CheckUiCanInstance(object ui, Entity obj)
        {
            if (ui == null || ui is Component { IsAlive: false }) return true;
            obj?.Destroy();
            return false;
        }
    }
}
