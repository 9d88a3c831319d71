namespace Orvanta.Engine.Objects;

/// <summary>
/// A counter that the transforms under a cache bump whenever they change, so a cache built over
/// many of them (the physics query index) knows in one comparison that it is still good.
/// It may count more changes than matter to the cache, never fewer.
/// </summary>
internal sealed class ChangeStamp
{
    private long _passes;

    public int Value { get; private set; }

    /// <summary>Bumped by changes of shape of the tree itself (a watched transform's new parent, a body joining or leaving), which <see cref="Value"/> counts too.</summary>
    public int Structure { get; private set; }

    public void Bump() => Value++;

    /// <summary>A number no earlier pass of this cache's readers had, for <see cref="Transform.WorldStampInPass"/>.</summary>
    public long NewPass() => ++_passes;

    public void BumpStructure()
    {
        Structure++;
        Value++;
    }
}
