using Orvanta.Engine.Storage;
using Orvanta.Game.Core;

namespace Orvanta.Game.Online;

/// <summary>The player's counters kept locally and uploaded to the backend.</summary>
public class DataManager : Singleton<DataManager>
{
    /// <summary>Best distance in whole metres, as last reconciled with the stored high score.</summary>
    public int maxDistance;

    public float secondsPlayedPerSession;

    public float secondsPlayedPerRun;

    public int tapCounter;

    public int gamesPlayed;

    public int distanceCounter;

    public int gemCounter;

    /// <summary>Starts the bookkeeping of a run.</summary>
    public virtual void Init() => secondsPlayedPerRun = 0f;

    public virtual void Reset() => secondsPlayedPerRun = 0f;

    /// <summary>
    /// Keeps the finished run: the results the game-over screen stored are taken now and written
    /// to disk beside the frame, atomically; quitting and the end of the process wait for the write.
    /// </summary>
    public virtual void Save() => LocalPrefs.SaveInBackground();

    public virtual void SaveGamesPlayed() => gamesPlayed++;
}
