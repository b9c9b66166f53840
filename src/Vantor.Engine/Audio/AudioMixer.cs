/*
 * Adds one playing source's clip to a stereo block that AudioSystem shares between sources, so the
 * block must be cleared before the first of them. The read position is a fractional frame index
 * kept in the source's state, which carries playback and the last gains from block to block.
 * Passing the clip's end either wraps that position or finishes the source, which rewinds it.
 */
using System.Runtime.CompilerServices;

namespace Vantor.Engine.Audio;

/// <summary>Resamples one source into the mix: linear interpolation, looping across the seam, gains ramped over the block.</summary>
internal static class AudioMixer
{
    public static void MixSource(AudioSource source, AudioClip clip, Span<float> target, int frames, double step,
        float left, float right, bool advanceOnly)
    {
        int length = clip.FrameCount;
        // An empty clip finishes even when looping; wrapping by a length of 0 would turn the
        // position into NaN.
        if (length == 0)
        {
            source.Finished();
            return;
        }
        // Ramp from the gains of the last block so volume and distance changes never step (no zipper clicks).
        float startLeft = source.state.gainsPrimed ? source.state.appliedLeft : left;
        float startRight = source.state.gainsPrimed ? source.state.appliedRight : right;
        source.state.appliedLeft = left;
        source.state.appliedRight = right;
        // Play clears this flag, so a new start takes its target gains at once instead of ramping
        // from an earlier play's.
        source.state.gainsPrimed = true;
        // Pitch 0 gives step 0: the source holds its position and adds nothing.
        if (step <= 0)
        {
            return;
        }
        bool loop = source.Loop;
        double position = source.state.position;
        // Returns before clip.Data is read, so a lazy clip's samples are not made just to advance.
        if (advanceOnly)
        {
            position += step * frames;
            if (!WrapOrFinish(source, loop, length, ref position))
            {
                return;
            }
            source.state.position = position;
            return;
        }

        float[] data = clip.Data;
        bool stereo = clip.Channels == 2;
        float leftStep = (left - startLeft) / frames;
        float rightStep = (right - startRight) / frames;
        float gainLeft = startLeft;
        float gainRight = startRight;
        for (int i = 0; i < frames; i++)
        {
            if (!WrapOrFinish(source, loop, length, ref position))
            {
                return;
            }
            int i0 = (int)position;
            float frac = (float)(position - i0);
            int i1 = i0 + 1;
            bool hasNext = true;
            // The last frame blends towards frame 0 when looping, otherwise towards silence.
            if (i1 >= length)
            {
                i1 = 0;
                hasNext = loop;
            }
            // Stepping before use lands the last frame on the target: 0 to 1 over 4 frames gives
            // 0.25, 0.5, 0.75, 1.
            gainLeft += leftStep;
            gainRight += rightStep;
            if (stereo)
            {
                float l0 = data[2 * i0], r0 = data[(2 * i0) + 1];
                float l1 = hasNext ? data[2 * i1] : 0f, r1 = hasNext ? data[(2 * i1) + 1] : 0f;
                target[2 * i] += (l0 + ((l1 - l0) * frac)) * gainLeft;
                target[(2 * i) + 1] += (r0 + ((r1 - r0) * frac)) * gainRight;
            }
            else
            {
                float s0 = data[i0];
                float s1 = hasNext ? data[i1] : 0f;
                float value = s0 + ((s1 - s0) * frac);
                target[2 * i] += value * gainLeft;
                target[(2 * i) + 1] += value * gainRight;
            }
            position += step;
        }
        // The final step may have crossed the end, so the stored position is brought below the
        // length here.
        if (!WrapOrFinish(source, loop, length, ref position))
        {
            return;
        }
        source.state.position = position;
    }

    /// <summary>Brings a position past the clip's end back round for a looping source; false, the source finished, when it does not loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool WrapOrFinish(AudioSource source, bool loop, int length, ref double position)
    {
        if (position >= length)
        {
            if (!loop)
            {
                source.Finished();
                return false;
            }
            // Remainder, as one advance can span several loops: 250 in a 100-frame clip becomes
            // 50.
            position %= length;
        }
        return true;
    }
}
