using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>
/// The named parts of a freshly built car template, handed to the components that dress it (indicators, engine
/// audio, gesture input): see README.md in this folder for the hierarchy. Engine clips come from
/// <see cref="CarSounds.Engine"/> with the tuning's <see cref="CarTuning.EngineNote"/>.
/// </summary>
internal sealed record CarParts(
    CarTuning Tuning,
    SceneObject Root,
    VantorController Controller,
    SceneObject[] WheelMeshes,
    SceneObject[] WheelHubs,
    MeshRenderer TailLights,
    Animator AirBrake,
    SceneObject[] Flaps,
    ParticleSystem[] Afterburners,
    CarSounds Sounds);
