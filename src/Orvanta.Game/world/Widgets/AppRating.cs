using Orvanta.Engine.Device;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Widgets;

/// <summary>Asks the player once per installation to rate the game, after enough games.</summary>
public class AppRating : Singleton<AppRating>
{
    public const string ReviewIntervalKey = "ReviewInterval";
    public const string ReviewShownKey = "ReviewShown";
    public const string GamesPlayedKey = "GamesPlayed";

    /// <summary>The store page link; "{0}" takes the application identifier.</summary>
    public static string StorePageTemplate = "https://orvanta.games/rate/{0}";

    public SceneObject? reviewPanel;
    public string iOSAppID = string.Empty;
    public string url = string.Empty;
    public int reviewInterval = 5;

    protected override void OnFirstFrame()
    {
        url = string.Format(System.Globalization.CultureInfo.InvariantCulture, StorePageTemplate, Runtime.Require().Application.Identifier);
        reviewInterval = LocalPrefs.GetInt(ReviewIntervalKey, reviewInterval);
        reviewPanel?.SetActive(false);
    }

    /// <summary>A remote-settings update: the delivered interval is stored and takes effect at the next start.</summary>
    public void RemoteSettingsUpdated(int? remoteReviewInterval) =>
        LocalPrefs.SetInt(ReviewIntervalKey, remoteReviewInterval ?? reviewInterval);

    /// <summary>Called when a finished run is saved.</summary>
    public void CheckReviewAndOpen()
    {
        if (!IsConnectedToInternet() || LocalPrefs.GetInt(ReviewShownKey, -1) != -1)
        {
            return;
        }
        if (LocalPrefs.GetInt(GamesPlayedKey, -1) >= reviewInterval)
        {
            LocalPrefs.SetInt(ReviewShownKey, 1);
            ReportEvent("Review Panel Showed");
            reviewPanel?.SetActive(true);
        }
    }

    public void ReviewClick()
    {
        ReportEvent("Review Clicked");
        if (string.IsNullOrEmpty(url))
        {
            EngineConsole.Warning("Unable to open URL, invalid OS");
            return;
        }
        Runtime.Require().Application.OpenUrl(url);
        reviewPanel?.SetActive(false);
    }

    public void Close()
    {
        ReportEvent("Review Panel Closed");
        reviewPanel?.SetActive(false);
    }

    /// <summary>Hook for the analytics front.</summary>
    protected virtual void ReportEvent(string eventName)
    {
    }

    /// <summary>Hook for the analytics front's reachability test.</summary>
    protected virtual bool IsConnectedToInternet() =>
        Runtime.Current?.Network.Reachability is NetworkReachability.ReachableViaLocalArea;
}
