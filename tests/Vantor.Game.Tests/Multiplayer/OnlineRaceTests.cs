/*
 * Plays whole races with bots, from the lobby to the finish, and compares what each client ends up
 * showing. Games share one InProcessRoomService, and Run interleaves their frames with the
 * service's time, so everything advances in simulated time on one thread of control. One test lets
 * three bots meet and start by themselves; the other keeps a single bot waiting in its room and
 * starts a chosen level for it. Unlike a wait that asserts, Run simply stops at its frame limit,
 * so the assertions after it must catch a race that never finished.
 */
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Multiplayer;
using Vantor.Rooms.Client;
using Vantor.Rooms.Server;

namespace Vantor.Game.Tests.Multiplayer;

/// <summary>The real lobby and race scenes with bot players on an in-process room service.</summary>
public class OnlineRaceTests
{
    /// <summary>
    /// State is null while the active scene has no level object, as in the lobby. The property
    /// patterns in the wait conditions treat that null as not finished.
    /// </summary>
    private sealed class Game(GameEngine engine, RoomClient client) : RaceHarness.Player(engine, client)
    {
        public LevelState? State => On(() => SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>());
    }

    private static Game BotGame(InProcessRoomService service, string name, int players)
    {
        var (engine, client) = RaceHarness.OpenGameLobby(service, name, bot: true);
        var game = new Game(engine, client);
        // The count belongs to each engine: set before the engine exists, it went to the previous player's engine,
        // and whichever bot was left on the default of 2 started the race without the third when it was master.
        game.On(() => LobbyBot.Players = players);
        return game;
    }

    /// <summary>
    /// Passing a condition that stays false runs exactly maxFrames frames, which the tests use to
    /// let things settle.
    /// </summary>
    private static void Run(InProcessRoomService service, Game[] games, Func<bool> done, int maxFrames)
    {
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            foreach (Game g in games)
            {
                g.Engine.Step(1f / 60f);
            }
            service.Advance(1.0 / 60);
        }
    }

    private static void Dispose(Game[] games)
    {
        foreach (Game g in games)
        {
            g.Client.Dispose();
            g.Engine.Dispose();
        }
    }

    [Fact]
    public void BotsMeetInTheLobbyRaceAndAgreeOnThePlaces()
    {
        var service = new InProcessRoomService();
        Game[] games = { BotGame(service, "Ann", 3), BotGame(service, "Ben", 3), BotGame(service, "Cy", 3) };
        try
        {
            // The limit of 60 * 90 frames is 90 simulated seconds. The 30 frames after it give
            // half a second for the last finisher's score to reach the other clients before the
            // rankings are compared.
            Run(service, games, () => games.All(g => g.State is { Outcome: LevelOutcome.LevelComplete }), 60 * 90);
            Run(service, games, () => false, 30);
            string[][] places = games.Select(g => g.On(() => DisplayScore.RankRoom(g.Client, 5, 0).ToArray())).ToArray();
            // The message lists each client's state, room and scene, which shows who failed to
            // join when fewer than three are ranked.
            Assert.True(3 == places[0].Length, string.Join("; ", games.Select(g => $"{g.Client.NickName} {g.Client.State} {g.Client.CurrentRoom} {g.On(() => SceneManager.ActiveSceneName)}")));
            foreach (Game g in games)
            {
                LevelState state = g.State!;
                Assert.Equal(5, state.CurrentScore);
                Assert.Equal("Race_multy_1", g.On(() => SceneManager.ActiveSceneName));
                // The ranking holds display names, so the nickname is formatted before it is
                // looked up. Index 0 corresponds to place 1; a name that is not found gives 0 and
                // fails the comparison.
                string me = Settings.FormatPlayerName(g.Client.NickName);
                // Everyone ranks the same way, and the finishing place each shows is its place in that ranking.
                Assert.Equal(places[0], g.On(() => DisplayScore.RankRoom(g.Client, 5, 0).ToArray()));
                Assert.Equal(Array.IndexOf(places[0], me) + 1, state.currentPosition);
                Assert.Equal(GameEndPosition.Sentence(state.currentPosition), g.On(() =>
                    SceneObject.FindObjectOfType<GameEndPosition>()!.scoreText!.Content));
            }
            // The finished cars of the others have disappeared from each client's scene.
            foreach (Game g in games)
            {
                Assert.Single(g.On(() => SceneObject.FindObjectsOfType<PlayerMovement>()));
            }
        }
        finally
        {
            Dispose(games);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBotCollectsEveryCanisterOfEachRace(int level)
    {
        var service = new InProcessRoomService();
        // The bot expects 2 players but is alone, so it does not start a race itself and the test
        // can choose the level.
        Game[] games = { BotGame(service, "Ann", 2) };
        try
        {
            Game g = games[0];
            Run(service, games, () => g.Client.InRoom, 60 * 5);
            g.On(() =>
            {
                PlayerNetwork.Instance!.StartGame(level);
                return 0;
            });
            Run(service, games, () => g.On(() => PlayerNetwork.Instance!.LocalCar) is not null, 60 * 10);
            // A few frames let the HUD fill its texts before they are inspected.
            Run(service, games, () => false, 5);
            // Every shaded box of the race's HUD says something (the ranking rows, the time), none stands empty.
            g.On(() =>
            {
                SceneObject hud = SceneObject.FindWithTag("UiParent")!.FindChild("UiCanvas")!;
                // Only active images with some opacity count as boxes, and those without a text
                // child are skipped. One non-empty text is enough for a box to pass.
                foreach (Image box in hud.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy && i.Color.W > 0f))
                {
                    if (box.SceneObject.GetComponentsInChildren<Text>() is { Length: > 0 } texts)
                    {
                        Assert.True(texts.Any(t => t.Content.Length > 0), box.SceneObject.Name + " is an empty box");
                    }
                }
                return 0;
            });
            Run(service, games, () => g.State is { Outcome: LevelOutcome.LevelComplete }, 60 * 70);
            Assert.Equal("Race_multy_" + level, g.On(() => SceneManager.ActiveSceneName));
            // On failure the message names the canisters still in the scene with their positions,
            // and where the car is, which shows where the bot got stuck.
            Assert.True(g.State!.CurrentScore == 5, string.Join(", ", g.On(() => SceneObject.FindAllWithTag("Fuel").Select(f => f.Name + f.Transform.Position))) + " car " + g.On(() => PlayerNetwork.Instance!.LocalCar!.Transform.Position));
            Assert.Equal(1, g.State.currentPosition);
        }
        finally
        {
            Dispose(games);
        }
    }
}
