using System.Numerics;
using Vantor.Rooms.Client;
using Vantor.Rooms.Protocol;
using Vantor.Rooms.Server;
using Vantor.Rooms.Tests.Support;
using Vantor.Rooms;

namespace Vantor.Rooms.Tests;

/// <summary>The wire encoding itself, and what the server does with messages that break it or its limits.</summary>
public class WireAndLimitsTests
{
    /// <summary>
    /// Picks edge cases of each kind: null, the extremes, NaN, negative zero, empty and non-ASCII
    /// text, and empty arrays.
    /// </summary>
    public static TheoryData<RoomValue> Values => new()
    {
        RoomValue.Null, int.MinValue, 0, 1.25f, float.NaN, -0.0, double.MaxValue, true, false, "", "Ann#abc1234 ünï", new[] { "a", "", "c" },
        Array.Empty<string>(), new Vector3(1, -2, 3.5f), new Quaternion(0, 0, 0, 1),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryValueKindRoundTripsAndEveryTruncationIsRefused(RoomValue value)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        var bytes = w.ToArray();
        var r = new WireReader(bytes);
        var back = r.ReadValue(null);
        Assert.True(r.AtEnd);
        Assert.Equal(value, back);
        Assert.Equal(value.ToString(), back.ToString());
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            var part = bytes[..cut];
            Assert.Throws<WireFormatException>(() => new WireReader(part).ReadValue(null));
        }
    }

    [Fact]
    public void TextFormsParseBackInTheInvariantCulture()
    {
        Assert.Equal("3", ((RoomValue)3).ToString());
        Assert.Equal(20.5, double.Parse(((RoomValue)20.5).ToString(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0.1, double.Parse(((RoomValue)0.1).ToString(), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Throws<InvalidCastException>(() => ((RoomValue)3).AsString());
        var source = new[] { "x" };
        var value = (RoomValue)source;
        source[0] = "changed";
        Assert.Equal("x", value.AsStringArray()[0]);
    }

    [Fact]
    public void PropertyTablesKeepInsertionOrderAndReplaceInPlace()
    {
        var t = new PropertyTable { ["b"] = 1, ["a"] = 2, ["c"] = 3 };
        t["a"] = 20;
        t.Remove("b");
        t["b"] = 10;
        Assert.Equal(new[] { "a", "c", "b" }, t.Keys);
        Assert.Equal(20, t["a"].AsInt());
        Assert.True(t["missing"].IsNull);

        // Past a dozen keys the table indexes them; order and lookups must not change.
        var big = new PropertyTable();
        for (var i = 0; i < 30; i++)
        {
            big["k" + i] = i;
        }
        big.Remove("k3");
        big["k5"] = 50;
        big["k3"] = 3;
        Assert.Equal(Enumerable.Range(0, 30).Where(i => i != 3).Select(i => "k" + i).Append("k3"), big.Keys);
        Assert.Equal(50, big["k5"].AsInt());
        Assert.Equal(29, big["k29"].AsInt());
        Assert.Equal(31, big.CountAfterMerge(new PropertyTable { ["k0"] = RoomValue.Null, ["new1"] = 1, ["new2"] = 2, ["k1"] = 9 }));
    }

    [Fact]
    public void RandomAndMalformedMessagesAreDroppedAndCountedAndTheRoomKeepsWorking()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        f.Room("r", a, b);
        var view = new ViewRecorder();
        b.Client.RegisterView(999, view);
        var random = new Random(1234);
        for (var i = 0; i < 300; i++)
        {
            var junk = new byte[random.Next(0, 64)];
            random.NextBytes(junk);
            if (junk.Length > 0 && i % 2 == 0)
            {
                junk[0] = (byte)random.Next(1, 15);
            }
            a.Client.SendRaw(junk, reliable: i % 3 != 0);
            f.Service.Advance(0.01);
        }
        f.Settle();
        var stats = f.Service.GetStatistics();
        Assert.True(stats.MalformedMessages > 100, stats.ToString());
        Assert.True(a.Client.Rpc(999, "RPC_Still", RpcTarget.Others));
        f.Settle();
        Assert.Equal("RPC_Still", view.Calls.Last().MethodName);
        Assert.True(b.Client.InRoom);
    }

    [Fact]
    public void OversizedMessagesAreDroppedAndAFloodIsRateLimited()
    {
        var f = new InProcessFixture();
        var a = f.Join("a");
        var b = f.Join("b");
        f.Room("r", a, b);
        var big = new WireWriter();
        big.WriteByte((byte)MessageType.SetRoomProperties);
        big.WriteBytes(new byte[RoomLimits.MaxReliableMessageBytes]);
        a.Client.SendRaw(big.Span, reliable: true);
        Assert.Equal(1, f.Service.GetStatistics().MalformedMessages);

        var view = new ViewRecorder();
        b.Client.RegisterView(999, view);
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.Rpc);
        w.WriteByte((byte)RpcTarget.Others);
        w.WriteInt(999);
        w.WriteString("Flood");
        w.WriteByte(0);
        for (var i = 0; i < 1000; i++)
        {
            a.Client.SendRaw(w.Span, reliable: true);
        }
        f.Settle();
        var stats = f.Service.GetStatistics();
        Assert.Equal(400, view.Calls.Count);
        Assert.Equal(600, stats.RateLimitedMessages);

        // The budget refills with time.
        f.Service.Advance(1);
        Assert.True(a.Client.Rpc(999, "Later", RpcTarget.Others));
        f.Settle();
        Assert.Equal("Later", view.Calls.Last().MethodName);
    }

    [Fact]
    public void AClientThatStaysOverItsRateIsDisconnectedWithAReason()
    {
        var f = new InProcessFixture(new RoomServerOptions { FloodDisconnectSeconds = 3 });
        var a = f.Join("a");
        var b = f.Join("b");
        f.Room("r", a, b);
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.SetPlayerProperties);
        w.WriteProperties(new PropertyTable { ["score"] = 1 });
        for (var second = 0; second < 3 && a.Client.IsConnected; second++)
        {
            for (var i = 0; i < 1000; i++)
            {
                a.Client.SendRaw(w.Span, reliable: true);
            }
            f.Settle();
            Assert.True(second == 2 || a.Client.IsConnected, $"disconnected after {second + 1} s");
            f.Service.Advance(1);
        }
        f.Settle();
        Assert.Equal(DisconnectCause.Flooding, a.Client.LastDisconnectCause);
        Assert.Contains("message rate for 3 seconds", a.Client.LastDisconnectMessage);
        Assert.True(b.Saw("gone a"));
        Assert.Equal(1, f.Service.GetStatistics().FloodDisconnects);
    }

    [Fact]
    public void UnreadableConnectRequestsAndUnknownApplicationsAreRefusedWithAReason()
    {
        var core = new Vantor.Rooms.Server.RoomServerCore(new RoomServerOptions(), () => 0, null);
        Assert.NotNull(core.CheckConnect(new byte[] { 1, 2, 3 }, "x", null, out _));
        var refusal = core.CheckConnect(Handshake.EncodeRequest("other-app", "v", "n"), "x", null, out _)!;
        Assert.Equal(DisconnectCause.ApplicationMismatch, Handshake.DecodeRefusal(refusal).Cause);
        refusal = core.CheckConnect(Handshake.EncodeRequest(RoomServerOptions.DefaultAppId, "v", new string('n', RoomLimits.MaxNicknameLength + 1)), "x", null, out _)!;
        Assert.Equal((DisconnectCause.NicknameRefused, "Nickname longer than 64 characters."), Handshake.DecodeRefusal(refusal));
        Assert.Null(core.CheckConnect(Handshake.EncodeRequest(RoomServerOptions.DefaultAppId, "v", new string('n', RoomLimits.MaxNicknameLength)), "x", null, out _));
        Assert.Equal(DisconnectCause.ServerDisconnect, Handshake.DecodeRefusal(new byte[] { 200 }).Cause);
    }
}
