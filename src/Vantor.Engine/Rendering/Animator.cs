using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Boolean parameters driving simple poses (flaps that open while "Breaking" is true). Poses are evaluated in
/// late update, after the frame's updates set the parameters; transitions run on scaled time and ease in and out.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Run-time state: instantiation never copies it; a copy starts with a fresh one.</summary>
    internal sealed class State : RuntimeState
    {
        internal Transform?[] targets = Array.Empty<Transform?>();
        internal Vector3[] restPositions = Array.Empty<Vector3>();
        internal Quaternion[] restRotations = Array.Empty<Quaternion>();
        internal int bound;
    }

    internal readonly State state = new();

    private readonly Dictionary<string, bool> parameters = new();
    private readonly List<AnimatorPose> poses = new();
    private float[] weights = Array.Empty<float>();

    /// <summary>Multiplier of transition speed.</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorPose> Poses => poses;

    public IReadOnlyDictionary<string, bool> Parameters => parameters;

    public void AddPose(AnimatorPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        poses.Add(pose);
        Array.Resize(ref weights, poses.Count);
        parameters.TryAdd(pose.Parameter, false);
    }

    public void SetBool(string name, bool value) => parameters[name] = value;

    /// <summary>The parameter's value; false for a parameter never set.</summary>
    public bool GetBool(string name) => parameters.TryGetValue(name, out bool value) && value;

    /// <summary>How far pose <paramref name="index"/> has swung towards its pose (0 = rest, 1 = fully posed).</summary>
    public float GetWeight(int index) => weights[index];

    protected override void LateUpdate() => Evaluate(Time.DeltaTime);

    internal void Evaluate(float dt)
    {
        BindNewPoses();
        for (int i = 0; i < poses.Count; i++)
        {
            AnimatorPose pose = poses[i];
            float goal = GetBool(pose.Parameter) ? 1f : 0f;
            float rate = pose.TransitionSeconds > 0f ? dt * Speed / pose.TransitionSeconds : float.PositiveInfinity;
            weights[i] = Mathx.MoveTowards(weights[i], goal, rate);
            if (state.targets[i] is not { } target)
            {
                continue;
            }
            float w = weights[i];
            float eased = w * w * (3f - (2f * w));
            target.SetLocalPositionAndRotation(
                Vector3.Lerp(state.restPositions[i], pose.LocalPosition, eased),
                Quaternion.Slerp(state.restRotations[i], pose.LocalRotation, eased));
        }
    }

    private void BindNewPoses()
    {
        if (state.bound == poses.Count)
        {
            return;
        }
        Array.Resize(ref state.targets, poses.Count);
        Array.Resize(ref state.restPositions, poses.Count);
        Array.Resize(ref state.restRotations, poses.Count);
        for (int i = state.bound; i < poses.Count; i++)
        {
            Transform? target = poses[i].TargetPath.Length == 0 ? Transform : Transform.Find(poses[i].TargetPath);
            state.targets[i] = target;
            if (target is not null)
            {
                state.restPositions[i] = target.LocalPosition;
                state.restRotations[i] = target.LocalRotation;
            }
        }
        state.bound = poses.Count;
    }
}
