using Vantor.Engine;
using Vantor.Engine.Timing;

namespace Vantor.Frontend;

/// <summary>Where the front end reaches the ad facade; tests put their own answers in its place.</summary>
public static class LoadingAds
{
    /// <summary>The ads of the running engine (the game's facade unless something else was put in).</summary>
    public static ILoadingAds Current => GameEngine.Current.Singleton(() => new Slot()).ads;

    /// <summary>Answers the front end's ad questions with <paramref name="ads"/> for the rest of this engine's life.</summary>
    public static void Use(ILoadingAds ads) => GameEngine.Current.Singleton(() => new Slot()).ads = ads;

    private sealed class Slot
    {
        public ILoadingAds ads = new FacadeAds();
    }
}
