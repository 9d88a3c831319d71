namespace Orvanta.Game.Replays;

/// <summary>
/// One change of the input in a recorded run: on frame <see cref="Frame"/> of the run the named
/// action (or the pointer, <see cref="Replay.PointerAction"/>, at <see cref="X"/>, <see cref="Y"/>
/// in canvas units) went down or up.
/// </summary>
public readonly record struct ReplayInput(int Frame, string Action, bool Pressed, float X = 0f, float Y = 0f)
{
    public bool IsPointer => Action == Replay.PointerAction;
}
