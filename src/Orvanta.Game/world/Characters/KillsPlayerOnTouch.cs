/*
 * Acts as a trigger on an obstacle, for 2D and 3D colliders alike, and asks the level to kill the
 * character that entered.
 */
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Characters;

/// <summary>Put on deadly obstacles: a player character that enters its trigger dies.</summary>
public class KillsPlayerOnTouch : Behaviour
{
    protected override void OnTriggerBegin2D(Collider2D other) => Kill(other.SceneObject);

    protected override void OnTriggerBegin3D(Collider3D other) => Kill(other.SceneObject);

    private static void Kill(SceneObject other)
    {
        // Both the tag and a PlayableCharacter component on the same object are needed; an object
        // with only one of them passes unharmed.
        if (other.Tag != "Player")
        {
            return;
        }
        var character = other.GetComponent<PlayableCharacter>();
        if (character != null)
        {
            LevelManager.Existing?.KillCharacter(character);
        }
    }
}
