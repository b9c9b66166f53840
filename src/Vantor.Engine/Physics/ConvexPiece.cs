using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>
/// One convex piece of a <see cref="CompoundHullCollider"/>: the hull of <see cref="Points"/> (local space) and,
/// optionally, the outward normal of its working face (<see cref="Facing"/>, zero for none). A body touching a
/// faced piece from in front of that face, or from just behind it, is pushed straight out along it, so the edges
/// where pieces meet never catch what slides along them (a swept contact with the next piece's end face would).
/// </summary>
public readonly record struct ConvexPiece(Vector3[] Points, Vector3 Facing = default);
