namespace Vantor.Vehicle;

/// <summary>One looping engine clip, or four cross-faded by revs and throttle.</summary>
public enum EngineAudioOptions
{
    Simple = 0,
    FourChannel = 1,
}
