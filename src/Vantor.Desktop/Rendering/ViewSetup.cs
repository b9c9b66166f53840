using System.Numerics;
using Raylib_cs;

namespace Vantor.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (X right, Y up, Z forward); OpenGL's view space is right-handed and looks
/// down -Z. The view matrix therefore ends in a Z flip, a mirror, and because a mirror turns every triangle's
/// winding over, culling drops GL's front faces instead of its back faces while a view is set.
/// </summary>
internal static class ViewSetup
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>World to GL view space, in System.Numerics (row-vector) convention.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out Matrix4x4 view);
        return view * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>Starts 3D drawing from a camera pose; ends with <see cref="End"/>.</summary>
    public static void Begin(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, float far, float aspect)
    {
        // BeginMode3D saves the 2D projection and turns depth testing on; the matrices are then replaced by ours.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, fieldOfViewDegrees, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMatrix(position, rotation)));
        Rlgl.SetCullFace(CullFront);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>raylib wants matrices transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
