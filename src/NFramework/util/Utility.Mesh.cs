using System.Numerics;
using Engine;

namespace NFramework
{
    public partial class Utility
    {
        private static readonly Vector3 WallHeight = new(0, 50, 0);

        /// <summary>
        /// Builds on <paramref name="target"/> a closed wall 50 units high standing on the polygon of the bottom
        /// points, centred on the points' bounding box, with a convex collision shape of the same mesh.
        /// </summary>
        public static void SpawnMeshFromBottomPoints(IList<Vector3> posList, Entity target)
        {
            var centre = GetCenterFromPoints(posList);
            target.Transform.LocalPosition = centre;
            int count = posList?.Count ?? 0;
            var vertices = new Vector3[count * 4];
            var triangles = new int[count * 6];
            for (int i = 0; i < count; i++)
            {
                var here = posList[i] - centre;
                var next = posList[(i + 1) % count] - centre;
                int b = 4 * i;
                vertices[b] = here;
                vertices[b + 1] = here + WallHeight;
                vertices[b + 2] = next;
                vertices[b + 3] = next + WallHeight;
                int t = 6 * i;
                triangles[t] = b;
                triangles[t + 1] = b + 1;
                triangles[t + 2] = b + 2;
                triangles[t + 3] = b + 1;
                triangles[t + 4] = b + 3;
                triangles[t + 5] = b + 2;
            }
            var mesh = new Mesh { Vertices = vertices, Triangles = triangles };
            mesh.RecalculateBounds();
            mesh.RecalculateNormals();
            target.AddComponent<MeshHolder>().Mesh = mesh;
            var shape = target.AddComponent<MeshCollisionShape>();
            shape.Mesh = mesh;
            shape.Convex = true;
        }
    }
}
