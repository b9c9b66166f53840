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

    /// <summary>
    /// The rim: a dark well, a bright lip, five spokes and a centre cap, standing along its own Y axis (the hub
    /// object turns it onto the axle).
    /// </summary>
    public static Mesh Hub(CarTuning t)
    {
        float r = t.WheelRadius * 0.66f;
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshLibrary.Cylinder(r, 0.02f, 20), Vector3.Zero, CarBuilder.Shade(t.RimColor, 0.35f)),
            MeshPart.At(MeshLibrary.Cylinder(r * 1.08f, 0.012f, 20), new Vector3(0f, 0.004f, 0f), CarBuilder.Shade(t.RimColor, 1.1f)),
            MeshPart.At(MeshLibrary.Cylinder(r * 0.96f, 0.016f, 20), new Vector3(0f, 0.006f, 0f), CarBuilder.Shade(t.RimColor, 0.35f)),
            MeshPart.At(MeshLibrary.Cylinder(r * 0.24f, 0.05f, 12), new Vector3(0f, 0.02f, 0f), CarBuilder.Shade(t.RimColor, 1.15f)),
        };
        Mesh spoke = MeshLibrary.Box(new Vector3(r * 0.9f, 0.03f, r * 0.2f));
        for (int i = 0; i < 5; i++)
        {
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI * 2f / 5f);
            parts.Add(MeshPart.At(spoke, Vector3.Transform(new Vector3(r * 0.5f, 0.02f, 0f), turn), t.RimColor, turn));
        }
        return MeshLibrary.Composite(t.Name + "Hub", parts.ToArray());
    }
}
