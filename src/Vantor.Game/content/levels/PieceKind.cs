namespace Vantor.Content;

/// <summary>What a level piece is; the file's "type" value is the lower-case name.</summary>
public enum PieceKind
{
    /// <summary>A drivable box: road, ground, walls.</summary>
    Slab,

    /// <summary>A wedge rising along its forward axis from 0 to its height.</summary>
    Ramp,

    /// <summary>A vertical loop the car drives on the inside of, with a camera loop zone.</summary>
    Loop,

    /// <summary>A platform that follows the car (mover settings).</summary>
    Platform,

    /// <summary>A fuel canister.</summary>
    Fuel,

    /// <summary>A water volume: entering it ends the attempt.</summary>
    Water,

    /// <summary>The finish line volume.</summary>
    Finish,

    /// <summary>A toxic-area volume (no effect on play).</summary>
    Toxic,

    /// <summary>The ocean plane that stays centred under the car.</summary>
    Ocean,

    /// <summary>Scenery without collision or with a plain box collider.</summary>
    Decor,

    /// <summary>A start position of an online race: an empty object named by the piece, marked on the ground.</summary>
    Start,
}
