/*
 * Models a car's bodywork from boxes, wedges and cylinders in car axes (X right, Y up, Z forward)
 * and hands back the measurements the rest of the car is attached by. BuildBody lets one style
 * method fill a shared part list and return a BodyLayout, adds the nozzles, then sorts the list by
 * colour into paint, glass and lamps, because these need different materials. Build passes the
 * returned layout on to the colliders, afterburners, brake lights and air brake. A style's block
 * sizes and its layout are separate numbers describing the same shape, so they have to be changed
 * together.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Content;

internal static partial class CarBuilder
{
    /// <summary>
    /// A half turn about Y, which swaps front and back; Slope uses it to make a wedge rise towards
    /// the rear.
    /// </summary>
    private static readonly Quaternion Backwards = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    /// <summary>
    /// A quarter turn about X brings a shape's Y axis onto Z, which lays the nozzle cylinders
    /// lengthwise.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    /// <summary>
    /// Doubles as a sorting key: BuildBody sends parts of exactly this colour to the glowing
    /// headlight renderer.
    /// </summary>
    private static readonly Vector4 Headlight = new(1f, 0.96f, 0.75f, 1f);
    private static readonly Vector4 NozzleInside = new(0.05f, 0.05f, 0.06f, 1f);
    private static readonly Vector4 RearLamp = new(0.55f, 0.04f, 0.03f, 1f);

    /// <summary>A colour darkened (factor below 1) or lightened, alpha kept.</summary>
    public static Vector4 Shade(Vector4 color, float factor) =>
        new(MathF.Min(1f, color.X * factor), MathF.Min(1f, color.Y * factor), MathF.Min(1f, color.Z * factor), color.W);

    private static BodyLayout BuildBody(CarTuning t, Transform root)
    {
        var parts = new List<MeshPart>();
        // The style method does two jobs here: it appends its blocks to the list and returns the
        // layout. Shapes other than Wedge and Compact fall through to Coupe.
        BodyLayout layout = t.Shape switch
        {
            CarShape.Wedge => Wedge(t, parts),
            CarShape.Compact => Compact(t, parts),
            _ => Coupe(t, parts),
        };
        foreach (Vector3 nozzle in layout.Nozzles)
        {
            float r = layout.NozzleRadius;
            parts.Add(MeshPart.At(MeshLibrary.Cylinder(r, 0.5f, 16), nozzle, Shade(t.TrimColor, 0.7f), AlongZ));
            // The dark core is narrower but 0.02 longer than the shell, so it stands 0.01 proud at
            // either end and shows as an opening instead of being buried in the solid cylinder.
            parts.Add(MeshPart.At(MeshLibrary.Cylinder(r * 0.72f, 0.52f, 16), nozzle, NozzleInside, AlongZ));
        }
        // The cabin's blocks are glass and the headlamps glow: each goes to a renderer of its own material.
        // Plain loops, not LINQ: its generic code over this struct is compiled at run time, a few ms of a cold start.
        var glass = new List<MeshPart>();
        var lamps = new List<MeshPart>();
        var paint = new List<MeshPart>();
        foreach (MeshPart p in parts)
        {
            // The comparison is exact, so colour alone decides the material. A body or trim colour
            // equal to CabinColor would turn those parts into glass, and a CabinColor equal to
            // Headlight would put the same parts in both the glass and the lamp lists.
            if (p.Color == t.CabinColor)
            {
                glass.Add(p);
            }
            if (p.Color == Headlight)
            {
                lamps.Add(p);
            }
            if (p.Color != t.CabinColor && p.Color != Headlight)
            {
                paint.Add(p);
            }
        }
        // The frame goes straight into the paint list after the sorting, so its blocks are never
        // tested by colour.
        CabinFrame(t, layout, paint);
        var obj = new SceneObject("Body", root);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshLibrary.Composite(t.Name + "Body", paint.ToArray());
        renderer.Material = new Material(Vector4.One, null, t.Name) { Gloss = 0.45f };
        Part(obj.Transform, "Glass", MeshLibrary.Composite(t.Name + "Glass", glass.ToArray()), new Material(Vector4.One, null, "Glass") { Gloss = 0.45f });
        Part(obj.Transform, "Headlights", MeshLibrary.Composite(t.Name + "Headlights", lamps.ToArray()),
            new Material(Vector4.One, new Vector4(0.95f, 0.9f, 0.75f, 1f), "Headlights"));
        // Rear lamps always glow a little; the brake lights, a shade larger round them, flare up over them.
        Mesh rear = MeshLibrary.Box(new Vector3(0.32f, 0.09f, 0.04f));
        // Shifted 0.005 forward and smaller than the boxes of BuildTailLights, which use the same
        // TailLight point. On the coupe the lamp's rear face is at -2.135 and the brake light's at
        // -2.145, so the brake light covers the lamp when it is switched on.
        Part(obj.Transform, "RearLamps", MeshLibrary.Composite(t.Name + "RearLamps",
                MeshPart.At(rear, layout.TailLight with { X = -layout.TailLight.X, Z = layout.TailLight.Z + 0.005f }, RearLamp),
                MeshPart.At(rear, layout.TailLight with { Z = layout.TailLight.Z + 0.005f }, RearLamp)),
            new Material(Vector4.One, new Vector4(0.35f, 0.02f, 0.01f, 1f), "RearLamps"));
        return layout;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    /// <summary>A painted roof over the glass and a pillar down each side, so the cabin reads as windows in a body.</summary>
    private static void CabinFrame(CarTuning t, BodyLayout layout, List<MeshPart> parts)
    {
        Vector3 c = layout.CabinCentre, s = layout.CabinSize;
        float top = layout.CabinTop;
        // Centred 0.012 above the cabin top with a thickness of 0.035, the roof sinks 0.0055 into
        // the top and leaves no gap.
        parts.Add(Block(new Vector3(s.X * 0.92f, 0.035f, s.Z * 0.48f), new Vector3(0f, top + 0.012f, c.Z - (s.Z * 0.06f)), t.BodyColor));
        for (int side = -1; side <= 1; side += 2)
        {
            // Sits just outside the cabin's side: on the coupe at 0.754 with a strip 0.02 wide, so
            // it reaches from 0.744 to 0.764 and stands out from glass that ends at 0.75.
            float x = side * ((s.X * 0.5f) + 0.004f);
            parts.Add(Block(new Vector3(0.02f, (top - c.Y) * 1.9f, 0.09f), new Vector3(x, c.Y, c.Z - (s.Z * 0.05f)), t.BodyColor));
            // A belt line along the foot of the windows.
            parts.Add(Block(new Vector3(0.02f, 0.04f, s.Z * 0.8f), new Vector3(x, c.Y - ((top - c.Y) * 0.92f), c.Z), Shade(t.BodyColor, 0.7f)));
        }
    }

    /// <summary>
    /// Size is the full extent and the position is the block's centre: the coupe's hull, 0.55 high
    /// at 0.38, spans 0.105 to 0.655.
    /// </summary>
    private static MeshPart Block(Vector3 size, Vector3 at, Vector4 color) => MeshPart.At(MeshLibrary.Box(size), at, color);

    /// <summary>
    /// Without a turn the wedge is high at its front (+Z), which suits a rear window; bonnets and
    /// windscreens rise towards the back and need the half turn.
    /// </summary>
    private static MeshPart Slope(Vector3 size, Vector3 at, Vector4 color, bool highAtBack) =>
        MeshPart.At(MeshLibrary.Wedge(size), at, color, highAtBack ? Backwards : null);

    /// <summary>
    /// Adds a pair mirrored about the car's middle. It must use the Headlight constant itself, or
    /// the blocks would be sorted in with the paint.
    /// </summary>
    private static void Lights(List<MeshPart> parts, float x, float y, float z)
    {
        parts.Add(Block(new Vector3(0.3f, 0.1f, 0.04f), new Vector3(-x, y, z), Headlight));
        parts.Add(Block(new Vector3(0.3f, 0.1f, 0.04f), new Vector3(x, y, z), Headlight));
    }

    private static BodyLayout Coupe(CarTuning t, List<MeshPart> parts)
    {
        Vector4 body = t.BodyColor;
        parts.Add(Block(new Vector3(1.8f, 0.55f, 4.2f), new Vector3(0f, 0.38f, 0f), body));
        parts.Add(Slope(new Vector3(1.76f, 0.16f, 1.1f), new Vector3(0f, 0.735f, 1.5f), body, highAtBack: true));
        // The glass stands on the hull's top at 0.655 and ends at 1.075, the CabinTop below. Its
        // windscreen and rear window join this block at z 0.4 and -1.3.
        parts.Add(Block(new Vector3(1.5f, 0.42f, 1.7f), new Vector3(0f, 0.865f, -0.45f), t.CabinColor));
        parts.Add(Slope(new Vector3(1.5f, 0.42f, 0.55f), new Vector3(0f, 0.865f, 0.675f), t.CabinColor, highAtBack: true));
        parts.Add(Slope(new Vector3(1.5f, 0.42f, 0.45f), new Vector3(0f, 0.865f, -1.525f), t.CabinColor, highAtBack: false));
        parts.Add(Block(new Vector3(0.3f, 0.012f, 2.6f), new Vector3(0f, 0.661f, 0.7f), t.TrimColor));
        parts.Add(Block(new Vector3(1.84f, 0.12f, 0.1f), new Vector3(0f, 0.17f, 2.12f), t.TrimColor));
        parts.Add(Block(new Vector3(1.84f, 0.12f, 0.1f), new Vector3(0f, 0.17f, -2.12f), t.TrimColor));
        Lights(parts, 0.62f, 0.5f, 2.11f);
        // The cabin box also becomes a collider. It spans z -1.35 to 0.95, taking in the
        // windscreen but only the first 0.05 of the sloping rear window. The flaps hinge at -1.75,
        // right where that window ends.
        return new BodyLayout(
            CabinCentre: new Vector3(0f, 0.865f, -0.2f), CabinSize: new Vector3(1.5f, 0.42f, 2.3f), CabinTop: 1.075f,
            Nozzles: new[] { new Vector3(-0.45f, 0.32f, -2.2f), new Vector3(0.45f, 0.32f, -2.2f) }, NozzleRadius: 0.16f,
            TailLight: new Vector3(0.65f, 0.56f, -2.12f),
            FlapHinge: new Vector3(0.42f, 0.67f, -1.75f), FlapSize: new Vector3(0.7f, 0.04f, 0.4f));
    }

    private static BodyLayout Wedge(CarTuning t, List<MeshPart> parts)
    {
        Vector4 body = t.BodyColor;
        parts.Add(Block(new Vector3(1.9f, 0.45f, 4.4f), new Vector3(0f, 0.36f, 0f), body));
        parts.Add(Slope(new Vector3(1.86f, 0.28f, 1.9f), new Vector3(0f, 0.725f, 1.2f), body, highAtBack: true));
        parts.Add(Block(new Vector3(1.1f, 0.34f, 1.2f), new Vector3(0f, 0.755f, -0.5f), t.CabinColor));
        parts.Add(Slope(new Vector3(1.1f, 0.34f, 0.7f), new Vector3(0f, 0.755f, 0.45f), t.CabinColor, highAtBack: true));
        // Rear wing on two posts.
        parts.Add(Block(new Vector3(0.08f, 0.36f, 0.16f), new Vector3(-0.75f, 0.76f, -1.95f), t.TrimColor));
        parts.Add(Block(new Vector3(0.08f, 0.36f, 0.16f), new Vector3(0.75f, 0.76f, -1.95f), t.TrimColor));
        // The wing's underside is at 0.935 and the posts reach 0.94, so they overlap slightly and
        // no gap shows.
        parts.Add(Block(new Vector3(1.9f, 0.05f, 0.45f), new Vector3(0f, 0.96f, -1.95f), t.TrimColor));
        parts.Add(Block(new Vector3(0.16f, 0.012f, 4.0f), new Vector3(-0.35f, 0.59f, -0.1f), t.TrimColor));
        parts.Add(Block(new Vector3(0.16f, 0.012f, 4.0f), new Vector3(0.35f, 0.59f, -0.1f), t.TrimColor));
        Lights(parts, 0.7f, 0.42f, 2.21f);
        // A single nozzle makes BuildAfterburners name its flame "Afterburner"; with two, the
        // first entry is taken as the left one. The flaps reach from -1.3 back to -1.68, stopping
        // short of the wing's front edge at -1.725.
        return new BodyLayout(
            CabinCentre: new Vector3(0f, 0.755f, -0.2f), CabinSize: new Vector3(1.1f, 0.34f, 1.8f), CabinTop: 0.925f,
            Nozzles: new[] { new Vector3(0f, 0.36f, -2.4f) }, NozzleRadius: 0.24f,
            TailLight: new Vector3(0.7f, 0.48f, -2.21f),
            FlapHinge: new Vector3(0.52f, 0.595f, -1.3f), FlapSize: new Vector3(0.55f, 0.04f, 0.38f));
    }

    private static BodyLayout Compact(CarTuning t, List<MeshPart> parts)
    {
        Vector4 body = t.BodyColor;
        parts.Add(Block(new Vector3(1.7f, 0.65f, 3.6f), new Vector3(0f, 0.47f, 0f), body));
        parts.Add(Block(new Vector3(1.6f, 0.62f, 2.1f), new Vector3(0f, 1.105f, -0.25f), t.CabinColor));
        parts.Add(Slope(new Vector3(1.6f, 0.62f, 0.5f), new Vector3(0f, 1.105f, 1.05f), t.CabinColor, highAtBack: true));
        // A painted roof plate from 1.40 to 1.46, overlapping the glass that ends at 1.415 and
        // overhanging it by 0.01 on either side.
        parts.Add(Block(new Vector3(1.62f, 0.06f, 2.12f), new Vector3(0f, 1.43f, -0.25f), body));
        // Roof bar with lamps.
        parts.Add(Block(new Vector3(1.4f, 0.08f, 0.12f), new Vector3(0f, 1.5f, 0.5f), t.TrimColor));
        // Roof lamps share the Headlight colour, so they glow along with the front pair.
        parts.Add(Block(new Vector3(0.18f, 0.12f, 0.1f), new Vector3(-0.45f, 1.58f, 0.52f), Headlight));
        parts.Add(Block(new Vector3(0.18f, 0.12f, 0.1f), new Vector3(0.45f, 1.58f, 0.52f), Headlight));
        parts.Add(Block(new Vector3(1.74f, 0.16f, 0.12f), new Vector3(0f, 0.2f, 1.8f), t.TrimColor));
        parts.Add(Block(new Vector3(1.74f, 0.16f, 0.12f), new Vector3(0f, 0.2f, -1.8f), t.TrimColor));
        Lights(parts, 0.55f, 0.55f, 1.81f);
        // CabinTop is the top of the roof plate, not of the glass. BuildColliders ends the player
        // trigger and fuel collector boxes at this height, so the roof bar and its lamps rise
        // above both.
        return new BodyLayout(
            CabinCentre: new Vector3(0f, 1.105f, 0f), CabinSize: new Vector3(1.6f, 0.62f, 2.6f), CabinTop: 1.46f,
            Nozzles: new[] { new Vector3(-0.4f, 0.42f, -1.9f), new Vector3(0.4f, 0.42f, -1.9f) }, NozzleRadius: 0.14f,
            TailLight: new Vector3(0.62f, 0.62f, -1.81f),
            FlapHinge: new Vector3(0.4f, 0.815f, -1.32f), FlapSize: new Vector3(0.62f, 0.04f, 0.42f));
    }
}
