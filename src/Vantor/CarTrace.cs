using System.Globalization;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.App;

/// <summary>
/// <c>--car-trace FILE</c>: one CSV line per frame of the player car's state that the sound follows (time since
/// start-up, revs, the jets input, the afterburner throttle, speed in mph), to set beside an <c>--audio-out</c> file.
/// </summary>
public sealed class CarTrace : IDisposable
{
    private readonly StreamWriter writer;

    private CarTrace(StreamWriter writer)
    {
        this.writer = writer;
        writer.WriteLine("time,revs,jets,afterburner,speed");
    }

    public static CarTrace? Open(string path)
    {
        try
        {
            return new CarTrace(new StreamWriter(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the car trace '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>After a frame: the car's line, if there is a car.</summary>
    public void Record(double time)
    {
        if (SceneObject.FindWithTag("Player")?.GetComponent<VantorController>() is not VantorController car)
        {
            return;
        }
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{time:0.000},{car.Revs:0.000},{VirtualInput.GetAxis(DrivingAxes.Jets):0.##},{car.AfterburnerThrottle:0.000},{car.CurrentSpeed:0.0}"));
    }

    public void Dispose() => writer.Dispose();
}
