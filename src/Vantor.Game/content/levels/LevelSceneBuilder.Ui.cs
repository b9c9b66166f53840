/*
 * Builds the in-level interface under one tagged parent: the HUD canvas, the level-complete panel,
 * the pause and options menus and, when supplied, the control layouts. The race flag swaps the
 * single-player completion panel for the race one and adds the ranking and the connection screen.
 * Buttons are wired to their canvas behaviours as they are made, so each behaviour is added before
 * its buttons. The completion and pause screens are switched off once they are complete, leaving
 * the HUD showing at the start.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Frontend;
using Vantor.Multiplayer;

namespace Vantor.Content;

public static partial class LevelSceneBuilder
{
    public const string UiParentTag = "UiParent";
    private static readonly Vector4 HudText = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 HudShade = new(0.05f, 0.07f, 0.1f, 0.55f);

    private static void BuildUi(LevelSceneOptions options, bool race, bool timed)
    {
        var uiParent = new SceneObject("UiParent") { Tag = UiParentTag };

        // The last argument orders the canvases: the HUD at 0 lies under the completion and pause
        // screens at 10.
        Canvas hud = MenuKit.CanvasUnder(uiParent, "UiCanvas", 0);
        UiCanvas uiCanvas = hud.SceneObject.AddComponent<UiCanvas>();
        // The time display is what makes a level timed: a free-play level has none, so no countdown runs.
        if (timed)
        {
            Text time = HudLabel(hud.Transform, "TimeText", "time: 0", new Vector2(0.5f, 1f), new Vector2(0f, -18f), 34);
            time.SceneObject.AddComponent<DisplayTime>();
        }
        Text score = HudLabel(hud.Transform, "ScoreText", string.Empty, new Vector2(0f, 1f), new Vector2(24f, -18f), 26);
        score.Alignment = TextAnchor.UpperLeft;
        score.RectTransform.Pivot = new Vector2(0f, 1f);
        DisplayScore board = score.SceneObject.AddComponent<DisplayScore>();
        if (race)
        {
            // In a race the ranking rows below stand for the score line, which stays empty while connected: no
            // empty backdrop over them.
            score.SceneObject.Transform.Parent!.SceneObject.GetComponent<Image>()!.Color = Vector4.Zero;
            // The score backdrop starts 18 below the top and is 26 + 20 = 46 high, ending at 64,
            // so rows from 84 leave a gap of 20.
            RaceUi.Scoreboard(hud.Transform, board, new Vector2(24f, -84f), 22, TextAnchor.UpperLeft);
        }

        Canvas complete = MenuKit.CanvasUnder(uiParent, "LevelCompleteCanvas", 10);
        LevelCompleteCanvas completeMenu = complete.SceneObject.AddComponent<LevelCompleteCanvas>();
        if (race)
        {
            RaceUi.FinishPanel(complete, completeMenu);
        }
        else
        {
            Transform completePanel = MenuKit.PanelUnder(complete, "Level complete!");
            MenuKit.Button(completePanel, "Next", "Next level", 0).OnClick.AddListener(completeMenu.OnNextLevel);
            MenuKit.Button(completePanel, "Restart", "Restart", 1).OnClick.AddListener(completeMenu.OnRestart);
            MenuKit.Button(completePanel, "Menu", "Menu", 2).OnClick.AddListener(completeMenu.OnExit);
        }
        // Hidden only after its behaviour and listeners are in place; it has to be activated to be
        // seen.
        complete.SceneObject.SetActive(false);
        if (race)
        {
            RaceUi.ConnectionLost(uiParent);
        }

        Canvas pause = MenuKit.CanvasUnder(uiParent, "PauseMenuCanvas", 10);
        PauseCanvas pauseMenu = pause.SceneObject.AddComponent<PauseCanvas>();
        Transform pausePanel = MenuKit.PanelUnder(pause, "Paused");
        MenuKit.Button(pausePanel, "Continue", "Continue", 0).OnClick.AddListener(pauseMenu.OnContinue);
        MenuKit.Button(pausePanel, "Restart", "Restart", 1).OnClick.AddListener(pauseMenu.OnRestart);
        // Kept in a variable because its listener needs the options menu, which is built only
        // after the pause panel.
        Button optionsButton = MenuKit.Button(pausePanel, "Options", "Options", 2);
        MenuKit.Button(pausePanel, "Menu", "Menu", 3).OnClick.AddListener(pauseMenu.OnExit);

        OptionsCanvas optionsMenu = OptionsScreen.Build(uiParent);
        optionsButton.OnClick.AddListener<BehaviourCaller>(pauseMenu.OnOptions, optionsMenu);
        pause.SceneObject.SetActive(false);

        // The control layouts come last: their pause buttons open the pause menu built above.
        if (options.BuildControls is not null)
        {
            // Remembers how many children the HUD had, so that only those added by the callback
            // are registered as layouts. If there were 2 and the callback adds 3, indices 2 to 4
            // are taken and the time and score labels stay out.
            int before = hud.Transform.ChildCount;
            options.BuildControls(hud.Transform, Settings.Instance.SelectedUi);
            for (int i = before; i < hud.Transform.ChildCount; i++)
            {
                uiCanvas.uiLayouts.Add(hud.Transform.GetChild(i).SceneObject);
            }
        }
        // Set after the loop, when the list of layouts is filled. Without a control builder no
        // layout has been added here.
        hud.SceneObject.AddComponent<ControlsFader>().layouts = uiCanvas.uiLayouts;
        MenuKeys.AddLevelScreens(uiParent);
    }

    /// <summary>
    /// Returns the text, whose parent is the backdrop; the race branch relies on that parent link
    /// to clear the backdrop's colour. The height follows the font, so size 34 gives 54.
    /// </summary>
    private static Text HudLabel(Transform parent, string name, string content, Vector2 anchor, Vector2 position, int size)
    {
        Image shade = UiFactory.Image(parent, name + "Shade", HudShade, new Vector2(260f, size + 20f));
        // The pivot shares the anchor's x, so a centred label grows evenly to both sides and a
        // left one grows to the right. Centred labels are 220 wide, others 260.
        shade.RectTransform.Place(anchor, new Vector2(anchor.X, 1f), position, new Vector2(anchor.X == 0.5f ? 220f : 260f, size + 20f));
        // Keeps the backdrop from catching touches or clicks meant for what lies beneath it.
        shade.RaycastTarget = false;
        Text text = UiFactory.Text(shade.Transform, name, content, size, TextAnchor.MiddleCenter, null);
        text.RectTransform.Stretch();
        text.Color = HudText;
        // The components that fill the text sit on the text itself; the shade is only its backdrop.
        return text;
    }
}
