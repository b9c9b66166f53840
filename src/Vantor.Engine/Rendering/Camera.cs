using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A perspective view from its object's pose: it looks along the object's forward (+Z) with the object's up.
/// The host draws the scene once per live camera, lowest <see cref="Depth"/> first.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;

    /// <summary>The live camera tagged "MainCamera" (the first live camera when none is tagged); null when there is none.</summary>
    public static Camera? Main => GameEngine.TryCurrent?.Rendering.MainCamera;

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Mathx.Clamp(value, 1f, 179f) : fieldOfView;
    }

    /// <summary>Near clip distance in metres (above 0).</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = float.IsFinite(value) && value > 0f ? value : nearClip;
    }

    /// <summary>Far clip distance in metres (beyond the near clip).</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = float.IsFinite(value) && value > nearClip ? value : farClip;
    }

    /// <summary>Colour the view is cleared to before drawing (the sky).</summary>
    public Vector4 ClearColor { get; set; } = new(0.53f, 0.72f, 0.9f, 1f);

    /// <summary>Draw order among cameras: lower first.</summary>
    public int Depth { get; set; }

    /// <summary>World to view space: X right, Y up, Z forward (depth ahead of the camera is positive).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>View to clip space for this camera's field of view and clip planes (left-handed, depth 0..1).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathx.Deg2Rad, aspect > 0f ? aspect : 1f, nearClip, farClip);

    /// <summary>A world position in view space (X right, Y up, Z = depth ahead of the camera).</summary>
    public Vector3 WorldToViewPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Screen point of a world position in pixels, x to the right and y upwards from the bottom-left corner, z the
    /// depth ahead of the camera in metres (negative behind it, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        Vector3 view = WorldToViewPoint(world);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        float aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;
        float depth = MathF.Abs(view.Z) < 1e-6f ? MathF.CopySign(1e-6f, view.Z) : view.Z;
        float x = view.X / (depth * tanHalf * aspect);
        float y = view.Y / (depth * tanHalf);
        return new Vector3((x + 1f) * 0.5f * screenWidth, (y + 1f) * 0.5f * screenHeight, view.Z);
    }

    /// <summary>Screen point for the screen size the host reported (<c>engine.Ui.SetScreenSize</c>; 1280×720 headless).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        UiSystem? ui = SceneObject.Engine?.Ui;
        Vector2 size = ui?.ScreenSize ?? UiSystem.DefaultScreenSize;
        return WorldToScreenPoint(world, size.X, size.Y);
    }

    internal override void OnLive() => SceneObject.Engine?.Rendering.Add(this);

    internal override void OnNotLive() => SceneObject.Engine?.Rendering.Remove(this);
}
