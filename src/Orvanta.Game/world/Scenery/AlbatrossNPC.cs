/*
 * Moves the object along a sine wave around the height it had on its first frame. A random time
 * offset drawn then keeps several birds out of step.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.World.Scenery;

/// <summary>A gliding albatross in the scenery, bobbing up and down on its own swell.</summary>
public class AlbatrossNPC : Behaviour
{
    public float Amplitude = 2f;
    public float Frequency = 2f;

    protected Vector3 _newPosition;
    protected Vector3 _originalPosition;
    protected float _randomVariation;

    protected override void OnFirstFrame()
    {
        _originalPosition = Transform.Position;
        _randomVariation = Runtime.Require().Random.Range(0f, 100f);
    }

    protected override void OnFrame() => HandleAlbatrossMovement();

    public virtual void HandleAlbatrossMovement()
    {
        _newPosition = Transform.Position;
        // Only Y is replaced, so sideways movement from elsewhere survives. With Amplitude 2 and a
        // start height of 5, Y swings between 3 and 7.
        _newPosition.Y = _originalPosition.Y + (Amplitude * MathF.Sin(Frequency * (GameTime.Elapsed + _randomVariation)));
        Transform.Position = _newPosition;
    }
}
