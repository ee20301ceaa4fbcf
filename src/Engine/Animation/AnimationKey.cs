using System.Numerics;

namespace Engine;

/// <summary>
/// A value of a track at a time of the clip, in seconds: a position or scale in x, y, z, a rotation as a
/// quaternion, a colour as red, green, blue and alpha.
/// </summary>
public readonly record struct AnimationKey(float Time, Vector4 Value);
