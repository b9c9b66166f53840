using Vantor.Core;

namespace Vantor.Ads;

/// <summary>A plain rating prompt: the same three answers as the about screen's, without opening anything.</summary>
public sealed class RateUsCanvas : BehaviourCaller
{
    public void OnYesClick(bool goBackAfter)
    {
        Settings.Instance.PlayerDoneWithRating = true;
        if (goBackAfter)
        {
            OnBack();
        }
    }

    public void OnLaterClick() => OnBack();

    public void OnNoClick()
    {
        Settings.Instance.PlayerDoneWithRating = false;
        OnBack();
    }
}
