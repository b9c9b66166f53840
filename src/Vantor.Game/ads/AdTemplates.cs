using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Ads;

/// <summary>Object templates of the ad and social screens, registered by resource path.</summary>
public static class AdTemplates
{
    private static readonly Vector2 Reference = new(1280f, 720f);
    private static readonly Vector4 Backdrop = new(0.02f, 0.03f, 0.06f, 0.94f);
    private static readonly Vector4 Strip = new(0.95f, 0.62f, 0.12f, 1f);
    private static readonly Vector4 Dark = new(0.08f, 0.09f, 0.12f, 1f);
    private static readonly Vector4 OpenFace = new(0.22f, 0.74f, 0.32f, 1f);
    private static readonly Vector4 CloseFace = new(0.85f, 0.86f, 0.9f, 1f);

    public static void Register(GameEngine engine)
    {
        engine.Templates.Register(AdRepo.CrossPromotionTemplatePath, BuildCrossPromotionCanvas);
        engine.Templates.Register(FacebookPanel.TemplatePath, BuildFacebookPanel);
    }

    /// <summary>Places the scene copy of the social panel under a canvas element (top-left corner of the given parent).</summary>
    public static FacebookPanel? PlaceFacebookPanel(GameEngine engine, Transform parent)
    {
        SceneObject? template = engine.Templates.Load(FacebookPanel.TemplatePath);
        return template is null ? null : SceneObject.Instantiate(template, parent).GetComponent<FacebookPanel>();
    }

    /// <summary>
    /// The social panel: a toggle button with its "ButtonImage", and, hidden until opened, a backdrop and the
    /// action buttons (log in, log out, like, share, invite, close).
    /// </summary>
    private static SceneObject BuildFacebookPanel()
    {
        RectTransform root = UiFactory.Element(null, "FacebookPanel", new Vector2(360f, 470f));
        root.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(360f, 470f));
        FacebookPanel panel = root.SceneObject.AddComponent<FacebookPanel>();

        Image background = UiFactory.Image(root.Transform, "Background", new Vector4(0.05f, 0.08f, 0.16f, 0.9f), new Vector2(360f, 400f));
        background.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -70f), new Vector2(360f, 400f));
        background.SceneObject.SetActive(false);
        panel.background = background.SceneObject;

        Button toggle = UiFactory.Button(root.Transform, "ToggleButton", string.Empty, new Vector2(160f, 56f), 24);
        toggle.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(160f, 56f));
        ((Image)toggle.TargetGraphic!).Color = new Vector4(0f, 0f, 0f, 0f);
        // The picture carries its own colours: the scene copy shows it plain (white tint, no outline), the opened
        // template copy a little dimmed and outlined.
        Image buttonImage = UiFactory.Image(toggle.Transform, "ButtonImage", new Vector4(0.8f, 0.84f, 0.9f, 1f));
        buttonImage.Texture = SocialButtonPicture();
        buttonImage.RectTransform.Stretch();
        buttonImage.RaycastTarget = false;
        buttonImage.SceneObject.AddComponent<Outline>().EffectColor = new Vector4(1f, 1f, 1f, 0.8f);
        Text label = UiFactory.Text(toggle.Transform, "Text", "SHARE", 24);
        label.Color = Vector4.One;
        label.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(44f, 0f), Vector2.Zero);
        toggle.OnClick.AddListener(panel.OnTogglePanelPressed);

        RectTransform buttons = UiFactory.Element(root.Transform, "ButtonsPanel", new Vector2(320f, 380f));
        buttons.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -80f), new Vector2(320f, 380f));
        buttons.SceneObject.SetActive(false);
        panel.buttonsPanel = buttons.SceneObject;
        (string Name, string Label, Action Click)[] actions =
        [
            ("LogInButton", "Log in", panel.OnLogInButtonPressed),
            ("LogOutButton", "Log out", panel.OnLogoutButtonPressed),
            ("LikeButton", "Like our page", panel.OnLikeButtonPressed),
            ("ShareButton", "Share", panel.OnShareButtonPressed),
            ("InviteButton", "Invite friends", panel.OnInviteButtonPressed),
            ("CloseButton", "Close", panel.OnClosePanelPressed),
        ];
        int row = 0;
        foreach ((string name, string text, Action click) in actions)
        {
            Button button = UiFactory.Button(buttons.Transform, name, text, new Vector2(320f, 54f), 24);
            // Log in and log out share a row: only one of them shows at a time.
            button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -row * 64f), new Vector2(320f, 54f));
            button.OnClick.AddListener(click);
            if (name == "LogInButton")
            {
                panel.logInButton = button;
                continue;
            }
            if (name == "LogOutButton")
            {
                panel.logOutButton = button;
                button.SceneObject.SetActive(false);
            }
            row++;
        }
        return root.SceneObject;
    }

    /// <summary>
    /// The offer: a dark full-screen backdrop that catches every press, the heading on a strip at the top, the picture
    /// in the middle (sized 1000x400 so offers of that shape keep their proportions), and the buttons below it.
    /// </summary>
    private static SceneObject BuildCrossPromotionCanvas()
    {
        Canvas canvas = UiFactory.Canvas("CrossPromotionCanvas", Reference, 0.5f, sortingOrder: 200);
        CrossPromotionPanel panel = canvas.SceneObject.AddComponent<CrossPromotionPanel>();
        panel.canvasRectTransform = RectTransform.Of(canvas.SceneObject);
        UiFactory.Panel(canvas.Transform, "Backdrop", Backdrop);

        Image strip = UiFactory.Image(canvas.Transform, "HeadingBackground", Strip);
        strip.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -78f), Vector2.Zero);
        Text heading = UiFactory.Text(strip.Transform, "HeadingText", string.Empty, 40);
        heading.Color = Dark;
        heading.RectTransform.Stretch();
        panel.headingTextBackgroundImage = strip;
        panel.headingText = heading;

        RawImage picture = UiFactory.RawImage(canvas.Transform, "CrossPromotionImage", null, new Vector2(1000f, 400f));
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1000f, 400f));
        picture.RaycastTarget = true;
        panel.crossPromotionImage = picture;
        panel.crossPromotionImageRectTransform = picture.RectTransform;

        Button open = UiFactory.Button(canvas.Transform, "OpenButton", "GET IT NOW", new Vector2(360f, 72f), 34);
        open.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(360f, 72f));
        ((Image)open.TargetGraphic!).Color = OpenFace;
        open.OnClick.AddListener(panel.OnOpenUrlButtonPressed);

        Button close = UiFactory.Button(canvas.Transform, "CloseButton", "X", new Vector2(64f, 64f), 36);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-7f, -7f), new Vector2(64f, 64f));
        ((Image)close.TargetGraphic!).Color = CloseFace;
        close.OnClick.AddListener(panel.OnCloseButtonPressed);
        // Keys and gamepad: the panel takes them from any menu behind it; the open button is focused first.
        MenuScreen screen = canvas.SceneObject.AddComponent<MenuScreen>();
        screen.back = panel.OnCloseButtonPressed;
        screen.order = AdSetup.OverlayScreenOrder;
        return canvas.SceneObject;
    }

    private const int SocialButtonWidth = 160, SocialButtonHeight = 56;

    /// <summary>A rounded blue plate (160x56) with a share glyph (three linked dots) on its left, drawn when first shown.</summary>
    private static Texture SocialButtonPicture() =>
        new(SocialButtonWidth, SocialButtonHeight, DrawSocialButton, "SocialButton");

    private static byte[] DrawSocialButton()
    {
        const int W = SocialButtonWidth, H = SocialButtonHeight, R = 14;
        var rgba = new byte[W * H * 4];
        Vector2[] dots = [new(18f, 28f), new(38f, 16f), new(38f, 40f)];
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Signed distance to the rounded rectangle, for a soft edge.
                Vector2 q = Vector2.Abs(p - new Vector2(W / 2f, H / 2f)) - new Vector2(W / 2f - R, H / 2f - R);
                float edge = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - R;
                float alpha = Math.Clamp(0.5f - edge, 0f, 1f);
                float shade = 1f - (0.25f * y / H);
                Vector3 colour = new Vector3(0.2f, 0.36f, 0.72f) * shade;
                float glyph = 0f;
                foreach (Vector2 dot in dots)
                {
                    glyph = MathF.Max(glyph, Math.Clamp(5.5f - Vector2.Distance(p, dot), 0f, 1f));
                }
                glyph = MathF.Max(glyph, Math.Clamp(1.6f - SegmentDistance(p, dots[0], dots[1]), 0f, 1f));
                glyph = MathF.Max(glyph, Math.Clamp(1.6f - SegmentDistance(p, dots[0], dots[2]), 0f, 1f));
                colour = Vector3.Lerp(colour, Vector3.One, glyph);
                int i = (y * W + x) * 4;
                rgba[i] = (byte)(colour.X * 255f);
                rgba[i + 1] = (byte)(colour.Y * 255f);
                rgba[i + 2] = (byte)(colour.Z * 255f);
                rgba[i + 3] = (byte)(alpha * 255f);
            }
        }
        return rgba;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
