using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>A toxic-area volume placed in levels; entering it has no effect on play.</summary>
public sealed class ToxicArea : Behaviour
{
}
