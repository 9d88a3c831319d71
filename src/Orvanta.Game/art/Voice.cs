namespace Orvanta.Game.Art;

/// <summary>The instruments <see cref="Synth"/> can play.</summary>
internal enum Voice
{
    Lead,
    Bass,
    Pad,
    Kick,
    Snare,
    Hat,
}
