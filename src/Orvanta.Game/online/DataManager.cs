using Orvanta.Game.Core;

namespace Orvanta.Game.Online;

/// <summary>The player's counters kept locally and uploaded to the backend.</summary>
public class DataManager : Singleton<DataManager>
{
    /// <summary>Best distance in whole metres, as last reconciled with the stored high score.</summary>
    public int maxDistance;
}
