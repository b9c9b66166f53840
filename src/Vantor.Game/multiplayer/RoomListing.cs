using System.Globalization;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Multiplayer;

/// <summary>One room of the lobby's list: a button that joins it, labelled with its name and level.</summary>
public sealed class RoomListing : Behaviour
{
    private Text? _roomNameText;

    public Text? RoomNameText
    {
        get => _roomNameText;
        internal set => _roomNameText = value;
    }

    public string RoomId { get; set; } = string.Empty;

    public string RoomName { get; set; } = string.Empty;

    public int SceneIndex { get; set; }

    /// <summary>Set when the latest room-list pass saw the room; cleared by the removal pass.</summary>
    public bool Updated { get; set; }

    public void Set(string id, string text, int sceneIndex)
    {
        RoomId = id;
        RoomName = text;
        SceneIndex = sceneIndex;
        if (_roomNameText is not null)
        {
            _roomNameText.Content = string.Format(CultureInfo.InvariantCulture, "{0}\r\nLevel {1}", text, GetLevelName(sceneIndex));
        }
    }

    public static int GetLevelName(int sceneIndex) => sceneIndex;

    protected override void Start()
    {
        if (MainCanvasManager.Instance?.LobbyCanvas is null)
        {
            return;
        }
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    private void OnClick() => MainCanvasManager.Instance?.LobbyCanvas?.OnClickJoinRoom(RoomId);

    protected override void OnDestroyed() => GetComponent<Button>()?.OnClick.RemoveAllListeners();
}
