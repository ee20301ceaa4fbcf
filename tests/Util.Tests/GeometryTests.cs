/*
 * Checks the vector helpers of Utility: the centre of a set of points, the circle sector a target
 * falls in and the turn towards a direction or target. Centres and sectors are plain arithmetic
 * and need no host, while the turning tests create an entity and so open a TestStage. Forward and
 * AngleBetween change the resulting quaternions into directions and angles that can be compared
 * within a tolerance.
 */
using System.Numerics;
using Engine;
using NFramework;

namespace Util.Tests;

public class GeometryTests
{
    /// <summary>
    /// The third row tells the box from the average: x values 0, 10 and 1 give (0 + 10) / 2 = 5,
    /// where their mean would be 11 / 3.
    /// </summary>
    public static TheoryData<Vector3[], Vector3> Centres => new()
    {
        { Array.Empty<Vector3>(), Vector3.Zero },
        { new[] { new Vector3(4, 5, 6) }, new Vector3(4, 5, 6) },
        { new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(1, 0, 0) }, new Vector3(5, 0, 0) },
        { new[] { new Vector3(-2, 4, 1), new Vector3(2, -4, 3) }, new Vector3(0, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Centres))]
    public void TheCentreIsThatOfTheBoundingBox(Vector3[] points, Vector3 expected)
    {
        Assert.Equal(expected, Utility.GetCenterFromPoints(points));
    }

    [Fact]
    public void NoPointsAtAllHaveTheOriginAsCentre()
    {
        Assert.Equal(Vector3.Zero, Utility.GetCenterFromPoints(null));
    }

    /// <summary>
    /// Indexes grow to the right and wrap round on the left, so -90 gives 6 and not -2. Both 20 and
    /// -20 give 0, as the first sector lies on either side of forward.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(90, 2)]
    [InlineData(-90, 6)]
    [InlineData(180, 4)]
    [InlineData(50, 2)]
    [InlineData(100, 2)]
    [InlineData(140, 4)]
    [InlineData(-50, 6)]
    [InlineData(20, 0)]
    [InlineData(-20, 0)]
    public void EightSectorsAroundForwardAlongZ(float degreesToTheRight, int expected)
    {
        // MathF takes radians. With sine on x and cosine on z, 0 degrees points along +Z and 90
        // degrees along +X.
        float r = degreesToTheRight * MathF.PI / 180f;
        var origin = new Vector3(3, 0, -2);
        // Height plays no part: the target sits well above the origin.
        var target = origin + new Vector3(MathF.Sin(r) * 5, 7, MathF.Cos(r) * 5);
        Assert.Equal(expected, Utility.GetCircleSectorIndex(8, origin, Vector3.UnitZ, target));
    }

    [Fact]
    public void ATargetOnTheOriginFallsInTheFirstSector()
    {
        // The offset has no length and hence no angle, yet the call must still return a valid
        // index.
        Assert.Equal(0, Utility.GetCircleSectorIndex(8, Vector3.One, Vector3.UnitZ, Vector3.One));
    }

    private static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>
    /// Rounding can push the dot product slightly past 1, where Acos gives NaN, hence the clamp.
    /// Neither vector may be zero, as it could not be normalized.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f));

    [Fact]
    public void TurningTowardsADirectionStopsAtTwoRadiansAndKeepsUpUp()
    {
        using var stage = new TestStage();
        var t = new Entity("Turret").Transform;

        // A quarter turn is about 1.57 radians and below the limit of 2, so it is completed. The
        // direction need not have length 1.
        var right = Utility.RotateToDir(t, new Vector3(4, 0, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, Forward(right)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, right)) < 1e-5f);

        var behind = Utility.RotateToDir(t, -Vector3.UnitZ);
        // Straight behind is pi radians away, so the turn stops at 2 and leaves pi - 2, about
        // 1.14. Only angles are measured, so a turn to either side passes.
        Assert.Equal(2f, AngleBetween(Vector3.UnitZ, Forward(behind)), 4);
        Assert.Equal(MathF.PI - 2f, AngleBetween(-Vector3.UnitZ, Forward(behind)), 4);
        // The helper returns a rotation and leaves applying it to the caller: the transform has
        // not moved.
        Assert.Equal(Quaternion.Identity, t.WorldRotation);
    }

    [Fact]
    public void TurningTowardsATargetIgnoresItsHeight()
    {
        using var stage = new TestStage();
        var t = new Entity("Turret").Transform;
        t.LocalPosition = new Vector3(1, 0, 1);

        // The offset is (0, 50, 4); without its height it points straight along +Z, so no turn is
        // needed.
        var q = Utility.RotateToTarget_onlyY(t, new Vector3(1, 50, 5));

        Assert.True(Vector3.Distance(Vector3.UnitZ, Forward(q)) < 1e-5f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, q) > 0.99999f);
    }
}
