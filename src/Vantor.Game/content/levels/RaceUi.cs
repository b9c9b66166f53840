using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Multiplayer;

namespace Vantor.Content;

/// <summary>The parts of a race scene's UI that single-player levels lack: the ranking, the finish panel, the connection screen.</summary>
public static class RaceUi
{
    private static readonly Vector4 RowShade = new(0.05f, 0.07f, 0.1f, 0.55f);

    /// <summary>A column of ranking rows below <paramref name="parent"/>'s top-left corner, filled by <paramref name="board"/>.</summary>
    public static void Scoreboard(Transform parent, DisplayScore board, Vector2 position, int fontSize, TextAnchor alignment)
    {
        RectTransform column = UiFactory.Element(parent, "Scoreboard", new Vector2(300f, 4 * (fontSize + 12f)));
        column.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), position, new Vector2(300f, 4 * (fontSize + 12f)));
        VerticalLayoutGroup layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.ChildControlWidth = true;
        // Rows span the column: an entry's preferred width is none.
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = false;
        board.scoreLayoutContainer = column.Transform;
        board.scoreEntryTemplate = Row(fontSize, alignment);
    }

    private static SceneObject Row(int fontSize, TextAnchor alignment)
    {
        SceneObject row = SceneObject.CreateTemplate("ScoreEntry");
        RectTransform rect = RectTransform.Of(row);
        rect.SizeDelta = new Vector2(300f, fontSize + 8f);
        row.AddComponent<Image>().Color = RowShade;
        Text text = UiFactory.Text(row.Transform, "Text", string.Empty, fontSize, alignment, null);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(10f, 0f);
        text.Color = Vector4.One;
        return row;
    }

    /// <summary>The level-complete panel of a race: the place sentence, the final ranking, back to the lobby or the menu.</summary>
    public static void FinishPanel(Canvas canvas, LevelCompleteCanvas menu)
    {
        Transform panel = MenuKit.PanelUnder(canvas, "Race finished!", 520f);
        Text place = MenuKit.Label(panel, "FinishPosition", "You finish", new Vector2(0f, -100f), new Vector2(440f, 40f), 30);
        place.Alignment = TextAnchor.MiddleCenter;
        GameEndPosition end = place.SceneObject.AddComponent<GameEndPosition>();
        end.scoreText = place;
        Text board = MenuKit.Label(panel, "FinalRanking", string.Empty, new Vector2(0f, -140f), new Vector2(440f, 10f), 22);
        DisplayScore ranking = board.SceneObject.AddComponent<DisplayScore>();
        Scoreboard(panel, ranking, new Vector2(110f, -150f), 22, TextAnchor.MiddleLeft);
        MenuKit.Button(panel, "Lobby", "Lobby", new Vector2(0f, -360f), new Vector2(300f, 54f), 26).OnClick.AddListener(menu.OnLobby);
        MenuKit.Button(panel, "Menu", "Menu", new Vector2(0f, -430f), new Vector2(300f, 54f), 26).OnClick.AddListener(menu.OnExit);
    }

    /// <summary>The connection-lost screen (hidden until the connection drops), above every other screen.</summary>
    public static void ConnectionLost(SceneObject uiParent)
    {
        Canvas canvas = MenuKit.CanvasUnder(uiParent, ConnectionErrorCanvas.ObjectName, 40);
        ConnectionErrorCanvas screen = canvas.SceneObject.AddComponent<ConnectionErrorCanvas>();
        Transform panel = MenuKit.PanelUnder(canvas, "Connection lost", 300f);
        Text why = MenuKit.Label(panel, "Message", "The connection to the race server was lost.", new Vector2(0f, -110f), new Vector2(460f, 40f), 22);
        why.Alignment = TextAnchor.MiddleCenter;
        MenuKit.Button(panel, "Menu", "Menu", new Vector2(0f, -190f), new Vector2(300f, 54f), 26).OnClick.AddListener(screen.OnMenuPress);
        MenuScreen keys = canvas.SceneObject.AddComponent<MenuScreen>();
        keys.order = 40;
        keys.back = screen.OnMenuPress;
        canvas.SceneObject.SetActive(false);
    }
}
