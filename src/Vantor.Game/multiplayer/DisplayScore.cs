using System.Globalization;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>
/// Scores on a text element. In a network race it ranks every player of the room by canisters and, between equal
/// counts, by who got there first, refreshed each physics step; on the level-complete screen (time scale 0) it
/// draws the final ranking once with places. Outside a race it shows "Score: x/y".
/// </summary>
public sealed class DisplayScore : Behaviour
{
    public SceneObject? scoreEntryTemplate;
    public Transform? scoreLayoutContainer;
    public List<SceneObject> scoreEntryViews = new();
    public Dictionary<string, ScoreEntryData> scoreEntryData = new();
    private readonly List<string> order = new();
    public Text? scoreText;
    public LevelState? levelState;

    /// <summary>One shown name with its canisters and when it reached them.</summary>
    public sealed class ScoreEntryData
    {
        public ScoreEntryData(string playerName, int scoreCurrent)
        {
            PlayerName = playerName;
            ScoreCurrent = scoreCurrent;
        }

        public string PlayerName { get; set; }

        public int ScoreCurrent { get; set; }

        public double Time { get; set; }

        public int ScoreTarget => 5;

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", PlayerName, ScoreCurrent, ScoreTarget);

        public static int SortingComparison(ScoreEntryData a, ScoreEntryData b) =>
            a.ScoreCurrent == b.ScoreCurrent ? a.Time.CompareTo(b.Time) : b.ScoreCurrent.CompareTo(a.ScoreCurrent);
    }

    /// <summary>The entries in ranking order (after the last refresh).</summary>
    public IReadOnlyList<ScoreEntryData> Ranking => order.Select(n => scoreEntryData[n]).ToList();

    protected override void Start()
    {
        scoreText = GetComponent<Text>();
        levelState = SceneObject.Find(LevelState.ObjectName)?.GetComponent<LevelState>();
        if (scoreText is not null)
        {
            scoreText.Content = string.Empty;
        }
        if (Time.TimeScale <= 0f)
        {
            GetScoreEntryData();
            SyncViewCountToDataCount();
            DisplayData(true);
            scoreEntryData.Clear();
            order.Clear();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (PlayerNetwork.IsConnectedAndReady)
        {
            UpdateMultiplayerScore();
        }
        else
        {
            UpdatePlayerScore();
        }
    }

    public void UpdateMultiplayerScore()
    {
        GetScoreEntryData();
        SyncViewCountToDataCount();
        DisplayData(false);
    }

    public void UpdatePlayerScore()
    {
        if (levelState is null || scoreText is null)
        {
            return;
        }
        scoreText.Content = string.Format(CultureInfo.InvariantCulture, "Score: {0}/{1}", levelState.CurrentScore, levelState.CompletionScore);
    }

    /// <summary>Takes every room player's "score" and "time"; a name seen before keeps its place in the order.</summary>
    public void GetScoreEntryData()
    {
        if (PlayerNetwork.Client is not { } client)
        {
            return;
        }
        foreach (RoomPlayer player in client.PlayerList)
        {
            Take(Settings.FormatPlayerName(player.NickName), player.CustomProperties);
        }
    }

    /// <summary>Enters one player's values (replacing an entry of the same name in place).</summary>
    /// <summary>A player's "score" property as a count; false when it is missing or not a whole number.</summary>
    public static bool TryScore(IReadOnlyDictionary<string, RoomValue> properties, out int score)
    {
        score = 0;
        return properties.TryGetValue("score", out RoomValue s) && int.TryParse(s.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out score);
    }

    public void Take(string name, IReadOnlyDictionary<string, RoomValue> properties)
    {
        int score = TryScore(properties, out int si) ? si : 0;
        double time = properties.TryGetValue("time", out RoomValue t) && double.TryParse(t.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ti) ? ti : 0;
        if (!scoreEntryData.ContainsKey(name))
        {
            order.Add(name);
        }
        scoreEntryData[name] = new ScoreEntryData(name, score) { Time = time };
    }

    /// <summary>
    /// Takes every room player's values, with no rows and no ranking (a board kept off screen): its order stays the
    /// order names were first seen, the room's player-list order, which every client shares, so a tie in both keys
    /// ranks the same everywhere instead of by who heard of whom first.
    /// </summary>
    internal void Remember(RoomClient client)
    {
        foreach (RoomPlayer player in client.PlayerList)
        {
            Take(Settings.FormatPlayerName(player.NickName), player.CustomProperties);
        }
    }

    public void SyncViewCountToDataCount()
    {
        while (scoreEntryViews.Count > scoreEntryData.Count)
        {
            SceneObject last = scoreEntryViews[^1];
            last.SetActive(false);
            Destroy(last);
            scoreEntryViews.RemoveAt(scoreEntryViews.Count - 1);
        }
        while (scoreEntryViews.Count < scoreEntryData.Count && scoreEntryTemplate is not null)
        {
            scoreEntryViews.Add(SceneObject.Instantiate(scoreEntryTemplate, scoreLayoutContainer, worldPositionStays: false));
        }
    }

    /// <summary>Sorts the entries (stable: ties keep the previous order) and writes the rows.</summary>
    public void DisplayData(bool displayPositioning)
    {
        List<ScoreEntryData> sorted = order.Select(n => scoreEntryData[n]).ToList();
        // List.Sort is not stable; an ordered sort by the same comparison is.
        sorted = sorted.OrderBy(e => e, Comparer<ScoreEntryData>.Create(ScoreEntryData.SortingComparison)).ToList();
        order.Clear();
        order.AddRange(sorted.Select(e => e.PlayerName));
        for (int i = 0; i < scoreEntryViews.Count && i < sorted.Count; i++)
        {
            SceneObject row = scoreEntryViews[i];
            row.SetActive(true);
            if (row.GetComponentInChildren<Text>() is { } text)
            {
                text.Content = displayPositioning
                    ? string.Format(CultureInfo.InvariantCulture, "{0} - {1}", i + 1, sorted[i])
                    : sorted[i].ToString();
            }
        }
    }

    /// <summary>
    /// The display names in ranking order as this client sees them: the room's players now and anyone who left during
    /// the race, with the local player's own count, which the room may not have echoed yet.
    /// </summary>
    public static IReadOnlyList<string> RankRoom(RoomClient client, int localScore, double localTime)
    {
        DisplayScore? seen = PlayerNetwork.Instance?.RaceBoard is { scoreEntryData.Count: > 0 } race ? race : SceneObject.FindObjectOfType<DisplayScore>();
        var board = new DisplayScore();
        if (seen is not null)
        {
            foreach (string name in seen.order)
            {
                board.order.Add(name);
                board.scoreEntryData[name] = seen.scoreEntryData[name];
            }
        }
        foreach (RoomPlayer player in client.PlayerList)
        {
            board.Take(Settings.FormatPlayerName(player.NickName), player.CustomProperties);
        }
        string local = Settings.FormatPlayerName(client.LocalPlayer.NickName);
        if (board.scoreEntryData.TryGetValue(local, out ScoreEntryData? mine) && localScore > mine.ScoreCurrent)
        {
            board.scoreEntryData[local] = new ScoreEntryData(local, localScore) { Time = localTime };
        }
        board.DisplayData(false);
        return board.order.ToList();
    }

    /// <summary>The local player's place (1-based) in <see cref="RankRoom"/>.</summary>
    public static int LocalPlace(RoomClient client, int localScore, double localTime)
    {
        int index = RankRoom(client, localScore, localTime).ToList().IndexOf(Settings.FormatPlayerName(client.LocalPlayer.NickName));
        return index < 0 ? 0 : index + 1;
    }
}
