using System.Numerics;
using Vantor.Ads;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;

namespace Vantor.App;

/// <summary>
/// "AdsDemo": asks for an ad every few seconds and closes each interstitial after a while, so the pacing (minimum
/// interval, the cross-promotion in place of every n-th interstitial) can be watched against a real ad server.
/// It stops asking once a cross-promotion is on screen.
/// </summary>
public static class AdsDemo
{
    public const string SceneName = "AdsDemo";

    public static void Register(GameEngine engine) =>
        engine.Scenes.Add(new SceneDefinition(SceneName, "Scenes/Demo/AdsDemo.scene", _ =>
        {
            Canvas canvas = UiFactory.Canvas("AdsDemoCanvas", new Vector2(1280f, 720f));
            UiFactory.Panel(canvas.Transform, "Backdrop", new Vector4(0.1f, 0.12f, 0.18f, 1f));
            Text status = UiFactory.Text(canvas.Transform, "Status", "waiting for the ad document", 30, TextAnchor.MiddleCenter, new Vector2(1100f, 300f));
            status.Color = Vector4.One;
            canvas.SceneObject.AddComponent<Driver>().status = status;
        }));

    private sealed class Driver : Behaviour
    {
        public Text? status;
        private double nextAsk = 3;
        private int asked;

        protected override void Start() => _ = GameState.Instance;

        protected override void Update()
        {
            double now = Engine.Clock.RealtimeSinceStartup;
            bool promoted = SceneObject.FindObjectOfType<CrossPromotionPanel>() is not null;
            if (status is not null)
            {
                status.Content = $"Ad document: {(AdManager.IsAdDataAvailable() ? "loaded" : "waiting")}   SDK: {Engine.Application.AdSdk.Name}\n" +
                    $"Asked {asked} times   interstitials left before a cross-promotion: {AdManager.InterstitialCount}\n" +
                    (promoted ? "A cross-promotion is on screen." : $"Next ask in {Math.Max(0, nextAsk - now):0.0} s");
            }
            if (promoted || now < nextAsk || !AdManager.IsAdDataAvailable())
            {
                return;
            }
            if (Engine.Application.AdSdk is HouseAdSdk { Showing: not null } house)
            {
                house.CloseInterstitial();
            }
            AdManager.ShowAd();
            asked++;
            nextAsk = now + Math.Max(2, AdRepo.GetMinTimeBetweenAds() + 1.5);
        }
    }
}
