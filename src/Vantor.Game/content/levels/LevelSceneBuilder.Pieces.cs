/*
 * Turns one level piece into scene objects, with one builder for each kind of piece. BuildPiece
 * picks the builder, which creates a root object under the world transform, gives it a mesh and,
 * where the kind calls for them, colliders and behaviours, and returns that root. The Render,
 * Place and Box helpers shared by the builders are in the same partial class. Meshes are centred
 * on their object in most builders, so the exceptions, such as ramps, the roof and the sea
 * trigger, shift a position explicitly. No builder keeps state between calls.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Content;

public static partial class LevelSceneBuilder
{
    /// <summary>
    /// Shared by the road centre line, the finish posts and the hand-built chequer, so a change
    /// here recolours them together.
    /// </summary>
    private static readonly Vector4 StripeLight = new(0.95f, 0.95f, 0.92f, 1f);
    private static readonly Vector4 StripeDark = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>
    /// Kinds without an arm of their own, Decor included, fall through to scenery. The returned
    /// object must be the root, because the level build searches it for the finish controller.
    /// </summary>
    private static SceneObject BuildPiece(LevelPiece piece, Transform world) => piece.Kind switch
    {
        PieceKind.Slab => Slab(piece, world),
        PieceKind.Ramp => Ramp(piece, world),
        PieceKind.Loop => Loop(piece, world),
        PieceKind.Platform => Platform(piece, world),
        PieceKind.Fuel => Fuel(piece, world),
        PieceKind.Water => Volume<WaterCollision>(piece, world),
        PieceKind.Finish => Finish(piece, world),
        PieceKind.Toxic => Volume<ToxicArea>(piece, world),
        PieceKind.Ocean => Ocean(piece, world),
        PieceKind.Start => StartMark(piece, world),
        _ => Decor(piece, world),
    };

    /// <summary>
    /// The line is drawn when the slab is at least 4 wide and more than three times as long as
    /// wide: 6 by 20 gets one (20 &gt; 18), 6 by 18 does not. It is 0.02 thick and centred 0.01
    /// above the top face, so it rests on the road without sinking in. The collider uses the slab's
    /// size alone, so cars never feel the line.
    /// </summary>
    private static SceneObject Slab(LevelPiece piece, Transform world)
    {
        SceneObject obj = Place(piece, world, piece.Position);
        // A painted centre line on long roads helps read speed and direction; asphalt has its own markings.
        Mesh mesh = piece.Material != Textures.Asphalt && piece.Size.Z > piece.Size.X * 3f && piece.Size.X >= 4f
            ? MeshLibrary.Composite(piece.Name,
                new MeshPart(MeshLibrary.Box(piece.Size), piece.Color),
                MeshPart.At(MeshLibrary.Box(new Vector3(0.25f, 0.02f, piece.Size.Z * 0.98f)), new Vector3(0f, piece.Size.Y * 0.5f + 0.01f, 0f), StripeLight))
            : MeshLibrary.Box(piece.Size, piece.Color, piece.Name);
        // The colours are already in the mesh parts, so the material stays white. Most other
        // builders do the reverse, with a white mesh and a coloured material.
        Render(obj, mesh, Vector4.One, texture: piece.Material);
        Box(obj, piece.Size);
        return obj;
    }

    private static SceneObject Ramp(LevelPiece piece, Transform world)
    {
        // The file gives the centre of the base; the wedge mesh is centred on its own box.
        SceneObject obj = Place(piece, world, piece.Position);
        // Overwrites the position set by Place but keeps its rotation. The lift is along world up:
        // a ramp 2 high with its base at y = 3 gets its centre at y = 4.
        obj.Transform.Position = piece.Position + new Vector3(0f, piece.Size.Y * 0.5f, 0f);
        Mesh mesh = MeshLibrary.Wedge(piece.Size, Vector4.One, piece.Name);
        Render(obj, mesh, piece.Color, texture: piece.Material);
        // Collides with the very mesh that is drawn, since a box would block the car at the low
        // end of the slope.
        obj.AddComponent<MeshCollider>().Mesh = mesh;
        return obj;
    }

    private static SceneObject Loop(LevelPiece piece, Transform world)
    {
        SceneObject obj = Place(piece, world, piece.Position);
        // The same radius, width and offset go to the tube here and to the hulls below. Change
        // them together, or the car will drive on a surface that differs from the one on screen.
        Mesh mesh = MeshLibrary.LoopTube(piece.Radius, piece.Size.X, lateralOffset: piece.Offset, color: Vector4.One, name: piece.Name);
        Render(obj, mesh, piece.Color, texture: piece.Material);
        // A few convex pieces rather than the tube's thin triangles: the car's swept contacts in a loop cost a
        // fraction of what a few hundred triangles in reach cost every step.
        obj.AddComponent<CompoundHullCollider>().Pieces = MeshLibrary.LoopHulls(piece.Radius, piece.Size.X, piece.Offset);

        // The camera zone spans the whole loop, from just before the way in to just after the way out.
        var zone = new SceneObject(piece.Name + "Zone", obj.Transform) { Tag = LoopTag };
        // Local coordinates keep the zone aligned with a turned loop. With radius 6, width 4 and
        // offset 5 the centre is (2.5, 6, 0), halfway across the sideways shift.
        zone.Transform.LocalPosition = new Vector3(piece.Offset * 0.5f, piece.Radius, 0f);
        // The same loop gives a box of 9 by 14 by 14, reaching from x = -2 to 7 and one unit past
        // the circle at top, bottom, front and back. The absolute value keeps the width positive
        // when the offset is to the other side.
        Box(zone, new Vector3(MathF.Abs(piece.Offset) + piece.Size.X, piece.Radius * 2f + 2f, piece.Radius * 2f + 2f), trigger: true);
        return obj;
    }

    private static SceneObject Platform(LevelPiece piece, Transform world)
    {
        SceneObject obj = Place(piece, world, piece.Position);
        // Not static, because the mover added below shifts this object while the level runs. The
        // collider sits on the same object and so travels with it.
        Render(obj, MeshLibrary.Box(piece.Size, Vector4.One, piece.Name), piece.Color, isStatic: false, texture: piece.Material);
        Box(obj, piece.Size);
        PlatformMover mover = obj.AddComponent<PlatformMover>();
        mover.maxDistance = piece.MaxDistance;
        mover.moveDistance = piece.MoveDistance;
        mover.yDisplacement = piece.YDisplacement;
        mover.yTarget = piece.YTarget;
        return obj;
    }

    /// <summary>
    /// The piece's size is not used: the canister mesh has its own dimensions and the pick-up
    /// radius is fixed.
    /// </summary>
    private static SceneObject Fuel(LevelPiece piece, Transform world)
    {
        SceneObject obj = Place(piece, world, piece.Position);
        obj.Tag = FuelTag;
        // Not static, because FuelRotator turns it. The glow is 35% of the piece's colour, so (1,
        // 0.5, 0) emits (0.35, 0.175, 0).
        Render(obj, MeshLibrary.Canister(piece.Color, StripeDark, piece.Name), Vector4.One, isStatic: false,
            emission: new Vector4(piece.Color.X * 0.35f, piece.Color.Y * 0.35f, piece.Color.Z * 0.35f, 1f));
        SphereCollider pickup = obj.AddComponent<SphereCollider>();
        pickup.Radius = 1.2f;
        // A trigger reports the car's touch without stopping it.
        pickup.IsTrigger = true;
        obj.AddComponent<FuelRotator>();
        return obj;
    }

    /// <summary>A start position: the object the race places a car at, with a painted box on the road below it.</summary>
    private static SceneObject StartMark(LevelPiece piece, Transform world)
    {
        SceneObject obj = Place(piece, world, piece.Position);
        var mark = new SceneObject(piece.Name + "Mark", obj.Transform);
        // The offset is local, so the mark turns with the start position. A mark 0.02 high spans
        // 1.20 to 1.18 below it, lying just on top of the road.
        mark.Transform.LocalPosition = new Vector3(0f, StartMarkDrop, 0f);
        // The mark is only drawn. It gets no collider, so it cannot disturb a car standing on it.
        Render(mark, MeshLibrary.Box(piece.Size, Vector4.One, piece.Name + "Mark"), piece.Color);
        return obj;
    }

    /// <summary>How far below a start position its mark is painted (a car's pose is about 1.2 m above the road).</summary>
    public const float StartMarkDrop = -1.19f;

    /// <summary>
    /// The drawn box and the trigger have the same size, so what the player sees is where T reacts.
    /// Cars pass through it, and the type argument alone decides what contact means.
    /// </summary>
    private static SceneObject Volume<T>(LevelPiece piece, Transform world) where T : Behaviour, new()
    {
        SceneObject obj = Place(piece, world, piece.Position);
        Render(obj, MeshLibrary.Box(piece.Size, Vector4.One, piece.Name), piece.Color, texture: piece.Material);
        Box(obj, piece.Size, trigger: true);
        obj.AddComponent<T>();
        return obj;
    }

    /// <summary>
    /// The piece's position is the centre of the trigger, so the road is expected at half its
    /// height below. The controller goes on the root, next to the trigger, where the level build
    /// looks it up.
    /// </summary>
    private static SceneObject Finish(LevelPiece piece, Transform world)
    {
        SceneObject obj = Place(piece, world, piece.Position);
        Box(obj, piece.Size, trigger: true);
        obj.AddComponent<FinishLineController>();
        // Two posts and a chequered banner across the top, plus a chequered strip on the road.
        float half = piece.Size.X * 0.5f;
        float height = piece.Size.Y;
        // One mesh serves both posts. They are centred on the side faces of the trigger, so each
        // stands 0.2 outside it.
        Mesh post = MeshLibrary.Box(new Vector3(0.4f, height, 0.4f));
        Render(obj, MeshLibrary.Composite(piece.Name + "Posts",
            MeshPart.At(post, new Vector3(-half, 0f, 0f), StripeLight),
            MeshPart.At(post, new Vector3(half, 0f, 0f), StripeLight)), Vector4.One);
        if (piece.Material == Textures.Checker)
        {
            // The root already carries the posts' renderer, so the chequer gets a child with its
            // own material. Here the texture supplies the pattern and two plain boxes are enough.
            var chequer = new SceneObject(piece.Name + "Chequer", obj.Transform);
            Render(chequer, MeshLibrary.Composite(piece.Name + "Chequer",
                MeshPart.At(MeshLibrary.Box(new Vector3(piece.Size.X, 1f, 0.1f)), new Vector3(0f, (height * 0.5f) - 0.5f, 0f), piece.Color),
                MeshPart.At(MeshLibrary.Box(new Vector3(piece.Size.X, 0.02f, 1f)), new Vector3(0f, (-height * 0.5f) + 0.02f, 0f), piece.Color)),
                Vector4.One, texture: Textures.Checker);
            return obj;
        }
        var parts = new List<MeshPart>();
        // Squares are about one unit wide and stretched to fill the line exactly: a width of 10.5
        // gives 10 squares of 1.05. The minimum of four applies to narrow lines, so a width of 3
        // gives four squares of 0.75.
        int squares = Math.Max(4, (int)(piece.Size.X / 1f));
        float squareWidth = piece.Size.X / squares;
        for (int i = 0; i < squares; i++)
        {
            float x = -half + ((i + 0.5f) * squareWidth);
            for (int row = 0; row < 2; row++)
            {
                // Adding the row to the column flips the colour between neighbours both across and
                // down.
                Vector4 color = (i + row) % 2 == 0 ? StripeLight : StripeDark;
                // Row 0 is centred 0.25 below the top and row 1 0.75 below, so together they fill
                // the top unit of the gate.
                parts.Add(MeshPart.At(MeshLibrary.Box(new Vector3(squareWidth, 0.5f, 0.1f)), new Vector3(x, (height * 0.5f) - 0.25f - (row * 0.5f), 0f), color));
                // The two rows lie at z = -0.25 and 0.25, making a strip one unit deep. It floats
                // 0.01 above the bottom of the volume, which keeps it from coinciding with a road
                // surface there.
                parts.Add(MeshPart.At(MeshLibrary.Box(new Vector3(squareWidth, 0.02f, 0.5f)), new Vector3(x, (-height * 0.5f) + 0.02f, (row - 0.5f) * 0.5f), color));
            }
        }
        var squaresObject = new SceneObject(piece.Name + "Chequer", obj.Transform);
        Render(squaresObject, MeshLibrary.Composite(piece.Name, parts.ToArray()), Vector4.One);
        return obj;
    }

    /// <summary>
    /// Place is not used, so a pitch or yaw on the piece has no effect. Radius is half the side of
    /// a square plane, and the plane is not static because OceanMover moves it.
    /// </summary>
    private static SceneObject Ocean(LevelPiece piece, Transform world)
    {
        var obj = new SceneObject(piece.Name, world);
        obj.Transform.Position = piece.Position;
        Render(obj, MeshLibrary.Plane(piece.Radius * 2f, piece.Radius * 2f, 8, Vector4.One, piece.Name), piece.Color, isStatic: false,
            texture: piece.Material);
        obj.AddComponent<OceanMover>();
        // The sea under the course ends the attempt like any water; it moves with the plane.
        var sea = new SceneObject(piece.Name + "Water", obj.Transform);
        // With a height of 4, the trigger reaches from 0.5 to 4.5 below the surface, so a car has
        // to dip in before it counts.
        sea.Transform.LocalPosition = new Vector3(0f, -2.5f, 0f);
        Box(sea, new Vector3(piece.Radius * 2f, 4f, piece.Radius * 2f), trigger: true);
        sea.AddComponent<WaterCollision>();
        return obj;
    }

    private static SceneObject Decor(LevelPiece piece, Transform world)
    {
        SceneObject obj = Place(piece, world, piece.Position);
        // Cylinders and spheres take their diameter from Size.X, and a sphere ignores the other
        // two sizes. Shape is tested before material, so a facade texture on a cylinder still
        // gives a cylinder.
        Mesh mesh = piece.Shape switch
        {
            "cylinder" => MeshLibrary.Cylinder(piece.Size.X * 0.5f, piece.Size.Y, 24, Vector4.One, piece.Name),
            "sphere" => MeshLibrary.Sphere(piece.Size.X * 0.5f, 24, 16, Vector4.One, piece.Name),
            _ when piece.Material == Textures.Facade => MeshLibrary.Walls(piece.Size, Vector4.One, piece.Name),
            _ => MeshLibrary.Box(piece.Size, Vector4.One, piece.Name),
        };
        Render(obj, mesh, piece.Color, texture: piece.Material);
        // Walls leave the top open, so a facade box needs a roof of its own to look closed from
        // above.
        if (piece.Material == Textures.Facade && piece.Shape == "box")
        {
            // A flat roof with a parapet edge, in concrete rather than windows.
            var roof = new SceneObject(piece.Name + "Roof", obj.Transform);
            roof.Transform.LocalPosition = new Vector3(0f, piece.Size.Y * 0.5f, 0f);
            // The parapet is centred 0.3 above the roof and 0.6 high, so it stands on the roof
            // plane. On a building 20 high the roof is 10 above the centre and the edge ends at
            // 10.6.
            Render(roof, MeshLibrary.Composite(piece.Name + "Roof",
                MeshPart.At(MeshLibrary.Plane(piece.Size.X, piece.Size.Z), Vector3.Zero, Vector4.One),
                MeshPart.At(MeshLibrary.Walls(new Vector3(piece.Size.X, 0.6f, piece.Size.Z)), new Vector3(0f, 0.3f, 0f), Vector4.One)),
                CarBuilder.Shade(piece.Color, 0.8f), texture: Textures.Concrete);
        }
        // Scenery that is not solid is only drawn, and cars drive through it. Otherwise the
        // collider repeats the dimensions used for the mesh above, so the two must change
        // together.
        if (piece.Solid)
        {
            switch (piece.Shape)
            {
                case "cylinder":
                    CylinderCollider cylinder = obj.AddComponent<CylinderCollider>();
                    cylinder.Radius = piece.Size.X * 0.5f;
                    cylinder.Height = piece.Size.Y;
                    break;
                case "sphere":
                    obj.AddComponent<SphereCollider>().Radius = piece.Size.X * 0.5f;
                    break;
                default:
                    Box(obj, piece.Size);
                    break;
            }
        }
        return obj;
    }
}
