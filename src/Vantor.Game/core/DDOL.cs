using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DDOL : Behaviour
{
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}
