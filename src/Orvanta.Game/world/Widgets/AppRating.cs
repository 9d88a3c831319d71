using Orvanta.Engine.Device;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.World.Widgets;

/// <summary>Asks the player once per installation to rate the game, after enough games.</summary>
public class AppRating : Singleton<AppRating>
{
    public const string ReviewIntervalKey = "ReviewInterval";
    public const string ReviewShownKey = "ReviewShown";
    public const string GamesPlayedKey = "GamesPlayed";

    /// <summary>Where the application identifier goes in <see cref="StorePageTemplate"/>.</summary>
    public const string IdentifierPlaceholder = "{0}";

    public const string DefaultStorePageTemplate = "https://orvanta.games/rate/" + IdentifierPlaceholder;
    public const string InvalidUrlMessage = "Unable to open URL, invalid OS";
    public const string NotOpenedToast = "The store page could not be opened in your browser.";

    /// <summary>The store page link; <see cref="IdentifierPlaceholder"/> takes the application identifier.</summary>
    public string StorePageTemplate = DefaultStorePageTemplate;

    public SceneObject? reviewPanel;
    public string iOSAppID = string.Empty;
    public string url = string.Empty;
    public int reviewInterval = 5;

    /// <summary>True while the prompt is up.</summary>
    public bool IsOpen => reviewPanel is { ActiveInTree: true };

    protected override void OnFirstFrame()
    {
        url = StorePage(StorePageTemplate, Runtime.Require().Application.Identifier);
        reviewInterval = LocalPrefs.GetInt(ReviewIntervalKey, reviewInterval);
        reviewPanel?.SetActive(false);
    }

    /// <summary>
    /// The store page of <paramref name="identifier"/> from <paramref name="template"/>; empty when
    /// the result is not an http or https link, so nothing else is ever handed to the browser.
    /// </summary>
    public static string StorePage(string template, string identifier)
    {
        var link = template.Replace(IdentifierPlaceholder, Uri.EscapeDataString(identifier), StringComparison.Ordinal);
        return ApplicationInfo.TryParseWebUrl(link, out var uri) ? uri.AbsoluteUri : string.Empty;
    }

    /// <summary>A remote-settings update: the delivered interval is stored and takes effect at the next start.</summary>
    public void RemoteSettingsUpdated(int? remoteReviewInterval) =>
        LocalPrefs.SetInt(ReviewIntervalKey, remoteReviewInterval ?? reviewInterval);

    /// <summary>
    /// Called when a finished run is saved. A save that comes while a run is being flown (an
    /// upload retried or a best distance sent again) leaves the prompt for the next game over.
    /// </summary>
    public void CheckReviewAndOpen()
    {
        if (!IsConnectedToInternet() || LocalPrefs.GetInt(ReviewShownKey, -1) != -1 || RunInProgress())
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
            EngineConsole.Warning(InvalidUrlMessage);
            return;
        }
        var application = Runtime.Require().Application;
        if (!application.OpenUrl(url) && application.OpensLinks)
        {
            NotificationManager.ShowToastOnUiThread(NotOpenedToast);
        }
        Hide();
    }

    public void Close()
    {
        ReportEvent("Review Panel Closed");
        Hide();
    }

    protected virtual void ReportEvent(string eventName) => AnalyticsManager.Instance?.Custom(eventName);

    protected virtual bool IsConnectedToInternet() => AnalyticsManager.IsConnectedToInternet();

    private static bool RunInProgress() =>
        GameManager.Existing is { Status: GameStatus.GameInProgress or GameStatus.Paused or GameStatus.LifeLost };

    // The press that answered the prompt must not also reach the results behind it.
    private void Hide()
    {
        if (GUIManager.Existing is OrvantaGUIManager gui)
        {
            gui.CloseDialog(reviewPanel);
        }
        else
        {
            reviewPanel?.SetActive(false);
        }
    }
}
