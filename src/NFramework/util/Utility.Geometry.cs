using System.Numerics;
using Engine;

namespace NFramework
{
    public partial class Utility
    {
        private const float RadToDeg = 180f / MathF.PI;
        private const float MaxTurnRadians = 2f;

        /// <summary>The centre of the smallest axis-aligned box holding every point (not their average); zero for none.</summary>
        public static Vector3 GetCenterFromPoints(IList<Vector3> vecs)
        {
            if (vecs == null || vecs.Count == 0) return Vector3.Zero;
            var min = vecs[0];
            var max = vecs[0];
            for (int i = 1; i < vecs.Count; i++)
            {
                min = Vector3.Min(min, vecs[i]);
                max = Vector3.Max(max, vecs[i]);
            }
            return (min + max) * 0.5f;
        }

        /// <summary>
        /// The sector, of <paramref name="sectorCount"/> around <paramref name="originPos"/>, that holds
        /// <paramref name="targetPos"/> on the horizontal plane: 0 straight ahead along <paramref name="forward"/>,
        /// counting clockwise seen from above.
        /// </summary>
        public static int GetCircleSectorIndex(int sectorCount, Vector3 originPos, Vector3 forward, Vector3 targetPos)
        {
            var d = targetPos - originPos;
            d.Y = 0;
            var f = forward;
            f.Y = 0;
            float angle = Angle(f, d);
            float half = 360f / sectorCount * 0.5f;
            if (angle < half) return 0;
            int k = (int)MathF.Ceiling(angle / half);
            int c = (int)Math.Round(k * 0.5, MidpointRounding.ToEven);
            float crossY = f.Z * d.X - f.X * d.Z;
            return crossY < 0 ? sectorCount - c : c;
        }

        /// <summary>Unsigned angle in degrees, 0 when either vector has no length.</summary>
        private static float Angle(Vector3 a, Vector3 b)
        {
            float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            if (lengths < 1e-15f) return 0f;
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * RadToDeg;
        }

        /// <summary>
        /// The rotation that looks along the transform's forward direction turned towards <paramref name="dir"/>
        /// by at most 2 radians, with world up as up. The transform itself is left alone.
        /// </summary>
        public static Quaternion RotateToDir(Transform transform, Vector3 dir)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, transform.WorldRotation);
            return LookRotation(TurnTowards(forward, dir, MaxTurnRadians), Vector3.UnitY);
        }

        /// <summary><see cref="RotateToDir"/> towards <paramref name="pos"/> on the horizontal plane.</summary>
        public static Quaternion RotateToTarget_onlyY(Transform transform, Vector3 pos)
        {
            var dir = pos - transform.WorldPosition;
            dir.Y = 0;
            return RotateToDir(transform, dir);
        }

        /// <summary>Turns <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxRadians"/>, keeping its length.</summary>
        private static Vector3 TurnTowards(Vector3 current, Vector3 target, float maxRadians)
        {
            float length = current.Length();
            if (length < 1e-6f || target.LengthSquared() < 1e-12f) return current;
            var from = current / length;
            var to = Vector3.Normalize(target);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
            if (angle <= maxRadians) return to * length;
            var axis = Vector3.Cross(from, to);
            // Opposite directions: any axis across them turns one into the other.
            if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(from.Y) < 0.99f ? Vector3.Cross(from, Vector3.UnitY) : Vector3.Cross(from, Vector3.UnitX);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
            return Vector3.Transform(from, turn) * length;
        }

        /// <summary>The rotation taking +z to <paramref name="forward"/> with +y as near <paramref name="up"/> as it can be; identity for no direction.</summary>
        private static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            var z = Vector3.Normalize(forward);
            var x = Vector3.Cross(up, z);
            // Looking straight along up: any right-hand side will do.
            x = x.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(x);
            var y = Vector3.Cross(z, x);
            // Rows are the images of the local axes (row vectors).
            var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }
}
