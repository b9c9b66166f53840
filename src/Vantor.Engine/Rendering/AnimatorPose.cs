using Vantor.Engine.Scenes;
using System.Numerics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A pose one boolean parameter drives: while <see cref="Parameter"/> is true the object at
/// <see cref="TargetPath"/> (below the animator's object; empty for the object itself) eases to this local
/// position and rotation; while false it eases back to the local pose it had when the animator started.
/// </summary>
/// <param name="TransitionSeconds">Time for a full swing between the two poses.</param>
[SharedByCopies]
public sealed record AnimatorPose(string Parameter, string TargetPath, Vector3 LocalPosition, Quaternion LocalRotation,
    float TransitionSeconds = 0.25f);
