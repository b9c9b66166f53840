/*
 * Checks the steering, speed and waypoint decisions of BotPilot without a running engine. Each
 * call to Decide takes a position, a forward direction, a speed and a grounded flag, and returns
 * the inputs for that moment. The pilot remembers its next waypoint between calls, so the order of
 * calls on one instance matters and each test creates its own.
 */
using System.Numerics;
using Vantor.Content;

namespace Vantor.Game.Tests.Bot;

public class BotPilotTests
{
    /// <summary>
    /// Each entry holds a position, a target speed and whether to fire the jets on the way there.
    /// The route runs along +Z and then bends towards +X, which is the right-hand side.
    /// </summary>
    private static readonly BotWaypoint[] Straight =
    [
        new(new Vector3(0, 0, 50), 20f, false),
        new(new Vector3(0, 0, 150), 25f, true),
        new(new Vector3(40, 0, 190), 15f, false),
    ];

    [Theory]
    [InlineData(-3f, 0f, false, true)]   // left of the line: steer right
    [InlineData(3f, 0f, true, false)]    // right of the line: steer left
    [InlineData(0f, 0f, false, false)]   // on the line, heading along it: no steer
    [InlineData(0f, 30f, true, false)]   // heading 30 degrees right: steer left
    public void SteersBackOntoTheRoute(float x, float yawDegrees, bool left, bool right)
    {
        var pilot = new BotPilot(Straight);
        // A positive yaw turns +Z towards +X, so 30 degrees points the car to the right of the
        // route.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Engine.Mathx.Euler(0, yawDegrees, 0));
        BotInput input = pilot.Decide(new Vector3(x, 0, 10), forward, 10f, grounded: true);
        Assert.Equal(left, input.Left);
        Assert.Equal(right, input.Right);
    }

    [Fact]
    public void HoldsTheWaypointSpeedAndFiresJetsWhereAsked()
    {
        var pilot = new BotPilot(Straight);
        Assert.True(pilot.Decide(new Vector3(0, 0, 10), Vector3.UnitZ, 5f, true).Throttle);
        // The first waypoint asks for 20: at 5 the pilot accelerates, at 30 it brakes and releases
        // the throttle.
        BotInput fast = pilot.Decide(new Vector3(0, 0, 10), Vector3.UnitZ, 30f, true);
        Assert.False(fast.Throttle);
        Assert.True(fast.Brake);
        Assert.False(fast.Jets);

        // At z = 60 the waypoint at z = 50 is behind, so this call moves on to index 1, whose jets
        // flag is set.
        BotInput jets = pilot.Decide(new Vector3(0, 0, 60), Vector3.UnitZ, 20f, true);
        Assert.Equal(1, pilot.NextWaypoint);
        Assert.True(jets.Jets);
        Assert.False(pilot.Decide(new Vector3(0, 0, 60), Vector3.UnitZ, 20f, grounded: false).Brake);
    }

    [Fact]
    public void PassesWaypointsAndFinishes()
    {
        var pilot = new BotPilot(Straight);
        pilot.Decide(Vector3.Zero, Vector3.UnitZ, 0f, true);
        Assert.Equal(0, pilot.NextWaypoint);
        // One call may pass several waypoints: z = 155 lies beyond both 50 and 150, so the index
        // jumps from 0 to 2.
        pilot.Decide(new Vector3(0, 0, 155), Vector3.UnitZ, 20f, true);
        Assert.Equal(2, pilot.NextWaypoint);
        pilot.Decide(new Vector3(45, 0, 195), Vector3.UnitZ, 20f, true);
        Assert.True(pilot.Finished);
        // Decide stays usable after the last waypoint and keeps the throttle on.
        Assert.True(pilot.Decide(new Vector3(45, 0, 195), Vector3.UnitZ, 20f, true).Throttle);
    }
}
