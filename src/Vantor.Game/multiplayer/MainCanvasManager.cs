/*
 * Switches between the room and lobby screens by changing their canvas groups and menu key
 * handling instead of deactivating their objects. OnCreated collects the screens, publishes the
 * instance, centres both and opens the lobby. After that, the two public show methods each hide
 * everything before revealing one screen, so at most one is visible.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Multiplayer;

/// <summary>Shows one of the lobby scene's two screens (room, lobby) by their canvas groups; both keep running while hidden.</summary>
public sealed class MainCanvasManager : Behaviour
{
    public Behaviour[] canvases = Array.Empty<Behaviour>();
    private LobbyCanvas? _lobbyCanvas;
    private CurrentRoomCanvas? _currentRoomCanvas;

    public static MainCanvasManager? Instance => EngineSlot<MainCanvasManager>.Value;

    public LobbyCanvas? LobbyCanvas
    {
        get => _lobbyCanvas;
        internal set => _lobbyCanvas = value;
    }

    public CurrentRoomCanvas? RoomCanvas
    {
        get => _currentRoomCanvas;
        internal set => _currentRoomCanvas = value;
    }

    /// <summary>The screen shown now (null while none is).</summary>
    public Behaviour? Shown { get; private set; }

    protected override void OnCreated()
    {
        // Built once from the two fields, so both must be assigned before this runs; a screen set
        // later is missed by HideCamvases. Null entries are filtered out, which is why the
        // null-forgiving marks are harmless.
        canvases = new Behaviour[] { _currentRoomCanvas!, _lobbyCanvas! }.Where(c => c is not null).ToArray();
        EngineSlot<MainCanvasManager>.Value = this;
        ResetCanvasPositions();
        HideCamvases();
        if (_lobbyCanvas is not null)
        {
            ShowCanvas(_lobbyCanvas);
        }
    }

    public void ResetCanvasPositions()
    {
        foreach (Behaviour canvas in canvases)
        {
            if (canvas.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = Vector2.Zero;
            }
        }
    }

    public void HideCamvases()
    {
        foreach (Behaviour canvas in canvases)
        {
            if (canvas.GetComponent<CanvasGroup>() is { } group)
            {
                // Zero alpha only makes the screen invisible; these two flags also stop it from
                // taking input.
                group.Interactable = false;
                group.BlocksRaycasts = false;
                group.Alpha = 0f;
            }
            if (canvas.GetComponent<Vantor.Frontend.MenuScreen>() is { } keys)
            {
                keys.Enabled = false;
            }
        }
        Shown = null;
    }

    /// <summary>
    /// Does not hide the other screen, so callers run HideCamvases first. Shown changes only if the
    /// canvas has a CanvasGroup.
    /// </summary>
    public void ShowCanvas(Behaviour canvas)
    {
        if (canvas.GetComponent<CanvasGroup>() is { } group)
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
            group.Alpha = 1f;
            Shown = canvas;
        }
        if (canvas.GetComponent<Vantor.Frontend.MenuScreen>() is { } keys)
        {
            keys.Enabled = true;
        }
    }

    public void ShowLobbyCanvas()
    {
        HideCamvases();
        if (_lobbyCanvas is not null)
        {
            ShowCanvas(_lobbyCanvas);
        }
    }

    public void ShowRoomCanvas()
    {
        // If no room screen is assigned, everything stays hidden and Shown stays null.
        HideCamvases();
        if (_currentRoomCanvas is not null)
        {
            ShowCanvas(_currentRoomCanvas);
        }
    }
}
