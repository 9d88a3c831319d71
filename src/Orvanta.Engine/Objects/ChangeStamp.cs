namespace Orvanta.Engine.Objects;

/// <summary>
/// A counter that the transforms under a cache bump whenever they change, so a cache built over
/// many of them (the physics query index) knows in one comparison that it is still good.
/// It may count more changes than matter to the cache, never fewer.
/// </summary>
internal sealed class ChangeStamp
{
    public int Value { get; private set; }

    public void Bump() => Value++;
}
