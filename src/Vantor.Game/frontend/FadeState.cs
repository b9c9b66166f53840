/*
 * Tells FadingAudioSource.Update which way to move the volume; None leaves it.
 */
namespace Vantor.Frontend;

public enum FadeState
{
    None = 0,
    FadingOut = 1,
    FadingIn = 2,
}
