/*
 * Enabling shows a caption at once and starts a repeating timer that advances it; disabling stops
 * the timer but keeps the index, so the dots resume where they stopped.
 */
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>The loading caption: six frames, half a second each, the dots growing to three and shrinking back.</summary>
public sealed class LoadingText : Behaviour
{
    public const float FrameSeconds = 0.5f;

    public Text? loadingText;
    public int textVariationIndex;
    public string[] textVariations = { "LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING..", "LOADING." };

    [NotCopied]
    private Routine? timer;

    public void ChangeText()
    {
        if (loadingText is not null && textVariations.Length > 0)
        {
            // The remainder wraps the growing index: with six captions, index 7 gives entry 1,
            // "LOADING.".
            loadingText.Content = textVariations[textVariationIndex % textVariations.Length];
        }
        textVariationIndex++;
    }

    protected override void OnEnabled()
    {
        // Drops any earlier timer, so two never advance the index together.
        StopRoutine(timer);
        ChangeText();
        timer = InvokeRepeating(ChangeText, FrameSeconds, FrameSeconds);
    }

    protected override void OnDisabled()
    {
        StopRoutine(timer);
        timer = null;
    }
}
