namespace Orvanta.Game.Core.Interface;

public enum RebindResult
{
    /// <summary>The action took a control no other action held.</summary>
    Bound,

    /// <summary>The action took another action's control, which took the action's old one.</summary>
    Swapped,

    /// <summary>The action already had that control.</summary>
    Unchanged,

    /// <summary>The control keeps a job of its own and cannot be bound.</summary>
    Refused,
}
