using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Rendering;

/// <summary>
/// Base of what the host draws for an object. A renderer is a component with its own enabled flag, not a
/// behaviour: code that disables every behaviour of an object (the car stand does) leaves it visible.
/// </summary>
public abstract class Renderer : Component
{
    private bool enabled = true;

    /// <summary>Drawn only while enabled and on an object active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabled;
        set => SetEnabledFlag(ref enabled, value);
    }

    /// <summary>Enabled, active in the hierarchy and not destroyed: the host draws it.</summary>
    public bool IsVisible => IsLive;

    internal override bool WantsLive => enabled;

    internal RenderWorld? World => SceneObject.Engine?.Rendering;
}
