using Orvanta.Engine.Storage;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Online;

namespace Orvanta.Game.Core;

/// <summary>The two run results that outlive a run: best distance and coin total, in the local preferences.</summary>
public static class SingleHighScoreManager
{
    public const string HighScoreKey = "highscore";
    public const string TotalCoinsKey = "totalcoins";

    public static float GetHighScore() => LocalPrefs.GetInt(HighScoreKey, 0);

    public static float GetTotalCoins() => LocalPrefs.GetInt(TotalCoinsKey, 0);

    /// <summary>Stores the distance, truncated, when it strictly beats the stored one.</summary>
    public static bool SaveNewHighScore(float newHighscore)
    {
        var old = GetHighScore();
        SetMaxDistance((int)old);
        if (newHighscore > old)
        {
            var stored = (int)MathF.Truncate(newHighscore);
            LocalPrefs.SetInt(HighScoreKey, stored);
            SetMaxDistance(stored);
            return true;
        }
        return false;
    }

    /// <summary>Adds the run's coins (truncated) to the stored total.</summary>
    public static bool SaveTotalCoins(float coins)
    {
        LocalPrefs.SetInt(TotalCoinsKey, (int)GetTotalCoins() + (int)MathF.Truncate(coins));
        return true;
    }

    public static void ResetHighScore()
    {
        LocalPrefs.DeleteKey(HighScoreKey);
        ZBEventManager.TriggerEvent(new ZBGameEvent("HighScoreReset"));
    }

    private static void SetMaxDistance(int distance)
    {
        var data = DataManager.Instance;
        if (data != null)
        {
            data.maxDistance = distance;
        }
    }
}
