using System.Diagnostics;
using System.Globalization;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Multiplayer;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.App;

/// <summary>
/// A headless run that starts in a network scene: paced at 60 frames per wall second while it talks to the room
/// server (the rates and the shared clock are wall-clock), ended when every player of the race has finished or left
/// (or at --seconds), with the places as this client saw them. Exit code 1 when it never connected.
/// </summary>
internal static class OnlineRun
{
    private const int FramesPerSecond = 60;

    /// <summary>The run's player name, bot room size and where the server is, before the first scene loads.</summary>
    public static void Configure(GameEngine engine, CommandLine line)
    {
        if (line.Name is not null || line.Bot)
        {
            string name = line.Name ?? "Bot-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            PlayerNetwork.NickNameOverride = name + "#" + Settings.NewPlayerId();
        }
        LobbyBot.Players = line.Players;
        if (VantorConfig.Current.Get(RoomServerAddress.SettingKey) is null && LocalServer.Current is null)
        {
            LocalServer.Install(engine, LocalServerOptions.ForThisProgram(Engine.Services.DefaultFolders.Data));
        }
    }

    public static int Run(GameEngine engine, int maxFrames, Stopwatch watch, TextWriter output)
    {
        bool everConnected = false;
        bool raced = false;
        int lingering = -1;
        long paced = 0;
        var pacer = Stopwatch.StartNew();
        LevelState? state = null;
        IReadOnlyList<string> places = Array.Empty<string>();
        var echo = new OwnScoreEcho();
        for (int i = 0; i < maxFrames && !engine.Application.QuitRequested; i++)
        {
            engine.Step();
            RoomClient? client = PlayerNetwork.Client;
            echo.Watch(client);
            bool talking = client is { IsConnected: true } || client?.State == ClientState.Connecting || PlayerNetwork.Instance is { ConnectPending: true };
            everConnected |= client is { IsConnected: true };
            if (talking)
            {
                paced++;
                long due = paced * 1000 / FramesPerSecond;
                long ahead = due - pacer.ElapsedMilliseconds;
                if (ahead > 0)
                {
                    Thread.Sleep((int)ahead);
                }
            }
            else
            {
                paced = pacer.ElapsedMilliseconds * FramesPerSecond / 1000;
                // One attempt per network scene: a failed connect ends the run.
                if (PlayerNetwork.Instance is { ConnectFailedWithoutServer: true } || client is { State: ClientState.Disconnected })
                {
                    break;
                }
            }
            if (state is null || state.IsDestroyed)
            {
                state = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
            }
            if (client is { InRoom: true } && PlayerNetwork.Instance?.LocalCar is not null && state is not null)
            {
                raced = true;
                places = DisplayScore.RankRoom(client, state.CurrentScore, client.ServerTime);
                if (lingering < 0 && EveryoneFinished(client, state.CurrentScore, state.CompletionScore, echo.Score))
                {
                    // A second more lets the last scores and the goodbye reach the others.
                    lingering = FramesPerSecond;
                }
            }
            if (lingering > 0 && --lingering == 0)
            {
                break;
            }
        }
        watch.Stop();
        string player = Settings.FormatPlayerName(PlayerNetwork.Client?.NickName is { Length: > 0 } nick ? nick : PlayerNetwork.LocalNickName);
        output.WriteLine(HeadlessRunner.ResultLine(engine, state, watch.Elapsed.TotalSeconds, HeadlessRunner.ProcessSeconds(), json =>
        {
            json.WriteBoolean("connected", everConnected);
            json.WriteBoolean("raced", raced);
            json.WriteString("player", player);
            json.WriteStartArray("places");
            foreach (string name in places)
            {
                json.WriteStringValue(name);
            }
            json.WriteEndArray();
        }));
        PlayerNetwork.Client?.Dispose();
        return everConnected ? 0 : 1;
    }

    /// <summary>
    /// Everyone in the room has the target, the local player by the server's own echo: the server relays a score to
    /// the whole room in order, so once it is back here no leave can overtake it. The local value alone is not
    /// enough: a disconnect drops reliable messages still being resent, and over a lossy link the final score may be.
    /// </summary>
    internal static bool EveryoneFinished(RoomClient client, int localScore, int target, int echoedScore)
    {
        if (target <= 0 || localScore < target || echoedScore < target)
        {
            return false;
        }
        foreach (RoomPlayer player in client.PlayerList)
        {
            if (player.IsLocal)
            {
                continue;
            }
            int score = DisplayScore.TryScore(player.CustomProperties, out int s) ? s : 0;
            if (score < target)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The local player's "score" as the server last echoed it (0 until it does).</summary>
    internal sealed class OwnScoreEcho
    {
        private RoomClient? watched;

        public int Score { get; private set; }

        public void Watch(RoomClient? client)
        {
            if (ReferenceEquals(client, watched))
            {
                return;
            }
            if (watched is not null)
            {
                watched.PlayerPropertiesUpdated -= OnUpdated;
            }
            watched = client;
            Score = 0;
            if (client is not null)
            {
                client.PlayerPropertiesUpdated += OnUpdated;
            }
        }

        private void OnUpdated(RoomPlayer player, PropertyTable changes)
        {
            if (player.IsLocal && DisplayScore.TryScore(changes, out int s))
            {
                Score = s;
            }
        }
    }
}
