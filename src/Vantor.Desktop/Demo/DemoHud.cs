using System.Globalization;
using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.Desktop.Demo;

/// <summary>
/// A HUD like the game's: a time panel top-left, a speedometer bottom-right, a row of control buttons along the
/// bottom, with texts that change every frame. The demo adds a plain magenta panel the screenshot test looks for.
/// </summary>
internal static class DemoHud
{
    /// <summary>Colour of the demo's marker panel (top-left, 240×90 reference pixels at 20, 20).</summary>
    public static readonly Vector4 MarkerColor = new(1f, 0f, 1f, 1f);

    public static void Build(Scene scene, bool withPanel)
    {
        _ = scene;
        Canvas canvas = UiFactory.Canvas("HudCanvas", new Vector2(1280f, 720f));
        Transform root = canvas.Transform;
        var topLeft = new Vector2(0f, 1f);
        var white = new Vector4(1f, 1f, 1f, 1f);

        Image timePanel = UiFactory.Image(root, "TimePanel", withPanel ? MarkerColor : new Vector4(0f, 0f, 0f, 0.5f));
        timePanel.RectTransform.Place(topLeft, topLeft, new Vector2(20f, -20f), new Vector2(240f, 90f));
        Text time = UiFactory.Text(timePanel.Transform, "Time", "01:20", 40, TextAnchor.MiddleCenter);
        time.RectTransform.Stretch();
        time.Color = white;
        time.SceneObject.AddComponent<Outline>();

        var bottomRight = new Vector2(1f, 0f);
        Image speedPanel = UiFactory.Image(root, "SpeedPanel", new Vector4(0f, 0f, 0f, 0.5f));
        speedPanel.RectTransform.Place(bottomRight, bottomRight, new Vector2(-20f, 20f), new Vector2(200f, 120f));
        Text speed = UiFactory.Text(speedPanel.Transform, "Speed", "0 km/h", 32, TextAnchor.MiddleCenter);
        speed.RectTransform.Stretch();
        speed.Color = white;

        Text score = UiFactory.Text(root, "Score", "Fuel 0 / 12", 28, TextAnchor.UpperRight, new Vector2(300f, 40f));
        score.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(300f, 40f));
        score.Color = white;

        string[] labels = { "Left", "Right", "Jet", "Brake", "Gas", "Pause" };
        for (int i = 0; i < labels.Length; i++)
        {
            Button button = UiFactory.Button(root, labels[i] + "Button", labels[i], new Vector2(110f, 70f), 22);
            button.GetComponent<Image>()!.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(20f + (i * 125f), 20f), new Vector2(110f, 70f));
            if (withPanel)
            {
                button.OnClick.AddListener(Clicked, labels[i]);
            }
        }

        time.SceneObject.AddComponent<HudTicker>().Bind(time, speed, score);
    }

    /// <summary>A name label over a point in the world, as the race shows over each remote car.</summary>
    public static void Label(Vector3 position, string name)
    {
        Canvas canvas = UiFactory.Canvas(name + "Label", new Vector2(200f, 50f));
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.Transform.Position = position;
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        RectTransform.Of(canvas.SceneObject).SizeDelta = new Vector2(200f, 50f);
        Image back = UiFactory.Panel(canvas.Transform, "Back", new Vector4(0f, 0f, 0f, 0.6f));
        Text text = UiFactory.Text(back.Transform, "Name", name, 32, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        text.Color = new Vector4(1f, 1f, 0.3f, 1f);
    }

    private static void Clicked(string label) => Log.Info($"DesktopDemo - clicked {label}");

    /// <summary>Rewrites the HUD texts every frame, as the game's time and speed displays do.</summary>
    private sealed class HudTicker : Behaviour
    {
        private Text? time;
        private Text? speed;
        private Text? score;

        public void Bind(Text timeText, Text speedText, Text scoreText)
        {
            time = timeText;
            speed = speedText;
            score = scoreText;
        }

        protected override void Update()
        {
            int frame = Vantor.Engine.Timing.Time.FrameCount;
            double left = Math.Max(0.0, 80.0 - Vantor.Engine.Timing.Time.CurrentTime);
            time!.Content = string.Create(CultureInfo.InvariantCulture, $"{(int)left / 60:00}:{(int)left % 60:00}");
            speed!.Content = string.Create(CultureInfo.InvariantCulture, $"{frame % 240} km/h");
            score!.Content = string.Create(CultureInfo.InvariantCulture, $"Fuel {frame / 60 % 13} / 12");
        }
    }
}
