using Vantor.Engine.Scenes;

namespace Vantor.Engine.Services;

/// <summary>Runs the house SDK's downloads and its keys once per frame; lives on a kept object.</summary>
internal sealed class HouseAdRunner : Behaviour
{
    public HouseAdSdk? sdk;

    protected override void Update() => sdk?.Tick();
}
