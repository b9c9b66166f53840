using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Multiplayer;

/// <summary>The player-name field: shows the stored name, stores an edited one with a new id, lets only ASCII letters and digits through.</summary>
public sealed class PlayerName : Behaviour
{
    public InputField? playerNameInputField;

    protected override void Start()
    {
        if (playerNameInputField is not null)
        {
            // The name this run plays under: a --name run shows that one, not the stored one.
            playerNameInputField.Text = Settings.FormatPlayerName(PlayerNetwork.LocalNickName);
        }
    }

    public void SetPlayerName(string? nameText)
    {
        if (string.IsNullOrEmpty(nameText))
        {
            nameText = "Player";
            playerNameInputField?.SetTextWithoutNotify(nameText);
        }
        Settings.Instance.PlayerName = nameText;
        PlayerNetwork.NickNameOverride = null;
        if (PlayerNetwork.IsConnectedAndReady)
        {
            PlayerNetwork.Client!.NickName = Settings.Instance.PlayerName;
        }
    }

    protected override void OnGui()
    {
        if (GuiEvent.Current is { } e && !IsAllowed(e.Character))
        {
            e.Character = '\0';
        }
    }

    /// <summary>The empty character, ASCII digits and letters.</summary>
    public static bool IsAllowed(char c) => c == '\0' || c is >= '0' and <= '9' or >= 'A' and <= 'Z' or >= 'a' and <= 'z';
}
