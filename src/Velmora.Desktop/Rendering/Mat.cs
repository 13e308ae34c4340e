using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// 4×4 matrices in raylib's layout: field Mrc is row r, column c of the matrix that multiplies a
/// column vector (translation in M14, M24, M34). The engine's world is left-handed (Z forward);
/// the view matrix mirrors Z so that OpenGL sees a right-handed space.
/// </summary>
public static class Mat
{
    /// <summary>Applies <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Matrix4x4 Mul(Matrix4x4 first, Matrix4x4 then) => then * first;

    public static void Rotation(Quaternion q, out float r00, out float r01, out float r02, out float r10, out float r11, out float r12,
        out float r20, out float r21, out float r22)
    {
        // The same terms as the engine's quaternion-times-vector, so drawing and physics agree.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        r00 = 1f - (yy + zz); r01 = xy - wz; r02 = xz + wy;
        r10 = xy + wz; r11 = 1f - (xx + zz); r12 = yz - wx;
        r20 = xz - wy; r21 = yz + wx; r22 = 1f - (xx + yy);
    }

    public static Matrix4x4 Trs(Vector3 p, Quaternion q, Vector3 s)
    {
        Rotation(q, out var a, out var b, out var c, out var d, out var e, out var f, out var g, out var h, out var i);
        return new Matrix4x4(
            a * s.x, b * s.y, c * s.z, p.x,
            d * s.x, e * s.y, f * s.z, p.y,
            g * s.x, h * s.y, i * s.z, p.z,
            0, 0, 0, 1);
    }

    /// <summary>The object's world matrix, built from the local ones up the parent chain.</summary>
    public static Matrix4x4 World(Transform t)
    {
        var local = Trs(t.localPosition, t.localRotation, t.localScale);
        return t.parent == null ? local : Mul(local, World(t.parent));
    }

    /// <summary>World to the camera's space, Z mirrored (OpenGL looks down -Z).</summary>
    public static Matrix4x4 View(Vector3 p, Quaternion q)
    {
        Rotation(q, out var a, out var b, out var c, out var d, out var e, out var f, out var g, out var h, out var i);
        // Inverse rotation is the transpose; the third row is negated for the mirror.
        float tx = -(a * p.x + d * p.y + g * p.z);
        float ty = -(b * p.x + e * p.y + h * p.z);
        float tz = -(c * p.x + f * p.y + i * p.z);
        return new Matrix4x4(
            a, d, g, tx,
            b, e, h, ty,
            -c, -f, -i, -tz,
            0, 0, 0, 1);
    }

    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), -(far + near) / (far - near),
        0, 0, 0, 1);

    public static Vector3 Point(in Matrix4x4 m, Vector3 v) => new(
        m.M11 * v.x + m.M12 * v.y + m.M13 * v.z + m.M14,
        m.M21 * v.x + m.M22 * v.y + m.M23 * v.z + m.M24,
        m.M31 * v.x + m.M32 * v.y + m.M33 * v.z + m.M34);

    /// <summary>The largest stretch the matrix gives any axis, for bounding spheres.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float sx = m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31;
        float sy = m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32;
        float sz = m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
