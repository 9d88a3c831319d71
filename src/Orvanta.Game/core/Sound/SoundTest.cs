/*
 * A press plays clipz once through audioSource, and does nothing while either of the two fields is
 * null.
 */
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core.Sound;

/// <summary>Plays a clip from a button.</summary>
public class SoundTest : Behaviour
{
    public SoundPlayer? audioSource;
    public Waveform? clipz;

    public void onButtonDown()
    {
        if (audioSource != null && clipz != null)
        {
            audioSource.PlayOnce(clipz, 1f);
        }
    }
}
