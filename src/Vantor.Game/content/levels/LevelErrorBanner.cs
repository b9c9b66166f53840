using System.Numerics;
using System.Text;
using Vantor.Engine.Scenes;
using Vantor.Engine;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>
/// A strip across the top of the screen that says why a level could not be loaded. It is kept across scene loads,
/// so it stays over the scene the game falls back to, until the player dismisses it or a level loads.
/// </summary>
public sealed class LevelErrorBanner : Behaviour
{
    public const string ObjectName = "LevelErrorBanner";
    public const string Title = "This level could not be loaded";
    private const int WrapColumns = 110;

    public Text? message;

    protected override void OnCreated() => SceneObject.KeepAcrossLoads();

    /// <summary>The banner of the running engine, if one was shown.</summary>
    public static LevelErrorBanner? Current =>
        GameEngine.Current.FindSingleton<Holder>()?.banner is { IsDestroyed: false } banner ? banner : null;

    /// <summary>Shows <paramref name="error"/> (creating the banner in the scene being built if needed).</summary>
    public static LevelErrorBanner Show(string error)
    {
        LevelErrorBanner banner = Current ?? Build();
        banner.SceneObject.SetActive(true);
        if (banner.message is not null)
        {
            banner.message.Content = Wrap(error, WrapColumns);
        }
        return banner;
    }

    public static void Hide() => Current?.SceneObject.SetActive(false);

    private static LevelErrorBanner Build()
    {
        Canvas canvas = UiFactory.Canvas(ObjectName, new Vector2(1280f, 720f), sortingOrder: 900);
        LevelErrorBanner banner = canvas.SceneObject.AddComponent<LevelErrorBanner>();
        Image strip = UiFactory.Image(canvas.Transform, "Strip", new Vector4(0.45f, 0.07f, 0.08f, 1f));
        strip.RectTransform.SetAnchors(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -124f), Vector2.Zero);
        Text title = UiFactory.Text(strip.Transform, "Title", Title, 28, TextAnchor.UpperLeft);
        title.Color = new Vector4(1f, 0.9f, 0.55f, 1f);
        title.RectTransform.SetAnchors(new Vector2(0f, 1f), Vector2.One, new Vector2(24f, -44f), new Vector2(-24f, -8f));
        Text message = UiFactory.Text(strip.Transform, "Message", string.Empty, 19, TextAnchor.UpperLeft);
        message.Color = Vector4.One;
        message.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(24f, 6f), new Vector2(-150f, -50f));
        banner.message = message;
        Button ok = UiFactory.Button(strip.Transform, "Dismiss", "OK", new Vector2(100f, 44f), 22);
        ok.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 14f), new Vector2(100f, 44f));
        ok.OnClick.AddListener(Hide);
        // Over a menu the keys go to the banner first: Enter or Escape dismisses it.
        Frontend.MenuScreen screen = canvas.SceneObject.AddComponent<Frontend.MenuScreen>();
        screen.back = Hide;
        screen.order = 900;
        GameEngine.Current.Singleton(() => new Holder()).banner = banner;
        return banner;
    }

    /// <summary>Breaks a long message into lines of at most about <paramref name="columns"/> characters, at spaces or slashes.</summary>
    internal static string Wrap(string text, int columns)
    {
        var result = new StringBuilder(text.Length + 8);
        int lineStart = 0;
        while (text.Length - lineStart > columns)
        {
            int cut = text.LastIndexOfAny([' ', '/'], lineStart + columns, columns);
            if (cut <= lineStart)
            {
                cut = lineStart + columns - 1;
            }
            int end = text[cut] == ' ' ? cut : cut + 1;
            result.Append(text, lineStart, end - lineStart).Append('\n');
            lineStart = cut + 1;
        }
        return result.Append(text, lineStart, text.Length - lineStart).ToString();
    }

    private sealed class Holder
    {
        public LevelErrorBanner? banner;
    }
}
