/*
 * Checks how a die's orientation becomes a face, without any physics: a rotation about one axis is
 * built, the die's own axes are turned by it, and the result is compared with world up.
 * DieReading.Read may answer that the die is tilted, while DieReading.Nearest gives a face even
 * then.
 */
using System.Numerics;
using Lastlight.Platform.Physics;

namespace Lastlight.Tests.Platform.Physics;

public class DieReadingTests
{
    private static Quaternion Rot(char axis, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return axis switch
        {
            'x' => Quaternion.CreateFromAxisAngle(Vector3.UnitX, a),
            'y' => Quaternion.CreateFromAxisAngle(Vector3.UnitY, a),
            _ => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a),
        };
    }

    /// <summary>
    /// The axes go in as up, forward, right. The flat cases fix the layout: +Y is face 1, +Z face 3
    /// and +X face 2, with 6, 4 and 5 opposite.
    /// </summary>
    private static DieReading Read(Quaternion q) => DieReading.Read(
        Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitX, q), Vector3.UnitY);

    [Theory]
    // lying flat on each face, also turned about the vertical
    [InlineData('x', 0f, 1)]
    [InlineData('y', 70f, 1)]
    [InlineData('x', 180f, 6)]
    [InlineData('x', -90f, 3)]
    [InlineData('x', 90f, 4)]
    [InlineData('z', 90f, 2)]
    [InlineData('z', -90f, 5)]
    // a few degrees off flat still reads
    [InlineData('x', 5f, 1)]
    [InlineData('z', -85f, 5)]
    public void A_die_lying_on_a_face_reads_the_face_on_top_and_opposite_faces_add_to_seven(char axis, float degrees, int face)
    {
        var reading = Read(Rot(axis, degrees));
        Assert.False(reading.Tilted);
        Assert.Equal(face, reading.Face);

        // Concatenate applies the half turn second, about the world's X axis, so whatever pointed
        // up now points down: 3 on top becomes 4.
        var flipped = Read(Quaternion.Concatenate(Rot(axis, degrees), Rot('x', 180f)));
        if (!flipped.Tilted) Assert.Equal(7, face + flipped.Face);
    }

    [Theory]
    [InlineData('x', 8f)]   // forward axis leaves the flat band first
    [InlineData('x', 30f)]
    [InlineData('z', 30f)]  // up axis at cos 30 = 0.866 < 0.875
    [InlineData('x', 45f)]
    [InlineData('z', -135f)]
    public void A_leaning_die_is_tilted_and_reads_no_face(char axis, float degrees)
    {
        var reading = Read(Rot(axis, degrees));
        Assert.True(reading.Tilted);
        Assert.False(reading.HasFace);
    }

    [Theory]
    [InlineData('x', 40f, 1)]
    [InlineData('x', -50f, 3)]
    [InlineData('z', 130f, 2)]
    public void The_nearest_face_of_a_leaning_die_is_the_one_closest_to_the_top(char axis, float degrees, int face)
    {
        // At 40 degrees about X, face 1 has cos 40 = 0.77 towards the top and face 4 has sin 40 =
        // 0.64, so 1 wins. At -50 degrees the two values swap and face 3 wins over 1.
        var q = Rot(axis, degrees);
        Assert.Equal(face, DieReading.Nearest(Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q),
            Vector3.Transform(Vector3.UnitX, q), Vector3.UnitY));
    }
}
