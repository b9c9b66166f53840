using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Content;

/// <summary>Tyre and hub meshes; both turn about their local X axis (the axle).</summary>
internal static class WheelMeshes
{
    private static readonly Quaternion Axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    public static Mesh Tyre(CarTuning t) => MeshLibrary.Composite(t.Name + "Tyre",
        MeshPart.At(MeshLibrary.Cylinder(t.WheelRadius, t.WheelWidth, 20), Vector3.Zero, t.WheelColor, Axle),
        // A tread band marks the roll of the wheel.
        MeshPart.At(MeshLibrary.Box(new Vector3(t.WheelWidth * 1.02f, 0.05f, 0.1f)), new Vector3(0f, t.WheelRadius - 0.02f, 0f), CarBuilder.Shade(t.RimColor, 0.5f)));

    /// <summary>The rim with two spokes, standing along its own Y axis (the hub object turns it onto the axle).</summary>
    public static Mesh Hub(CarTuning t)
    {
        float r = t.WheelRadius * 0.62f;
        Mesh spoke = MeshLibrary.Box(new Vector3(r * 1.9f, 0.03f, 0.07f));
        return MeshLibrary.Composite(t.Name + "Hub",
            MeshPart.At(MeshLibrary.Cylinder(r, 0.02f, 16), Vector3.Zero, t.RimColor),
            MeshPart.At(spoke, new Vector3(0f, 0.015f, 0f), CarBuilder.Shade(t.RimColor, 0.6f)),
            MeshPart.At(spoke, new Vector3(0f, 0.015f, 0f), CarBuilder.Shade(t.RimColor, 0.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)));
    }
}
