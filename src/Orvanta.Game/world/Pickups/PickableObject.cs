/*
 * Handles the touch of a pickup: a 2D or 3D trigger leads to TriggerEnter, which plays the
 * optional effect and sound, calls ObjectPicked for the subclass's reward and then deactivates the
 * object.
 */
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Effects;

namespace Orvanta.Game.World.Pickups;

/// <summary>Base of pickups: collected when a player character flies through, then switched off for its pool.</summary>
public class PickableObject : Behaviour
{
    public SceneObject? PickEffect;
    public Waveform? PickSoundFx;

    protected override void OnTriggerBegin2D(Collider2D other) => TriggerEnter(other.SceneObject);

    protected override void OnTriggerBegin3D(Collider3D other) => TriggerEnter(other.SceneObject);

    protected virtual void TriggerEnter(SceneObject other)
    {
        // The component decides, not a tag, so other objects pass through without collecting it.
        if (other.GetComponent<PlayableCharacter>() == null)
        {
            return;
        }
        if (PickEffect != null)
        {
            EffectSpawner.Spawn(PickEffect, Transform.Position, Transform.Rotation);
        }
        var sound = SoundManager.Existing;
        if (sound != null && PickSoundFx != null)
        {
            sound.PlaySound(PickSoundFx, Transform.Position);
        }
        // The reward comes before the switch-off, so an override still runs on an active object.
        ObjectPicked();
        SceneObject.SetActive(false);
    }

    protected virtual void ObjectPicked()
    {
    }
}
