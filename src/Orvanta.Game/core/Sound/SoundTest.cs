using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core.Sound;

/// <summary>Plays a clip from a button.</summary>
public class SoundTest : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? clipz;

    public void onButtonDown()
    {
        if (audioSource != null && clipz != null)
        {
            audioSource.PlayOneShot(clipz, 1f);
        }
    }
}
