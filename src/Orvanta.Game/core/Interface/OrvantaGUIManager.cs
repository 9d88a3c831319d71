using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Online;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// The game scene's interface: home numbers, the run's distance, pause, the game-over results,
/// and the handlers of the tap-to-play, retry and pause controls.
/// </summary>
public class OrvantaGUIManager : GUIManager
{
    public const string PrivacyPolicyKey = "PrivacyPolicy";

    public SceneObject? SettingsButton;
    public SceneObject? HomeHighscore;
    public Text? HomeHighScoreDisplay;
    public Text? HomeTotalCoinsDisplay;
    public Text? DistanceText;
    public SceneObject? NewRecordImage;
    public SceneObject? ScoreTitle;
    public SceneObject? ScoreDisplay;
    public SceneObject? HighscoreTitle;
    public SceneObject? HighscoreDisplay;
    public SceneObject? TotalCoins;
    public SceneObject? retryButton;
    public SceneObject? HelperUI;
    public SceneObject? privacyPolicy;
    public Dictionary<string, object>? StartDataParams;

    protected Vector3 _originalPointsScale;

    private int _shownDistance = -1;

    protected override void OnCreated()
    {
        if (LocalPrefs.GetInt(PrivacyPolicyKey, 0) == 0)
        {
            privacyPolicy?.SetActive(true);
            LocalPrefs.SetInt(PrivacyPolicyKey, 1);
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        if (HomeHighScoreDisplay != null)
        {
            HomeHighScoreDisplay.Content = Plain(SingleHighScoreManager.GetHighScore());
        }
        if (HomeTotalCoinsDisplay != null)
        {
            HomeTotalCoinsDisplay.Content = Plain(SingleHighScoreManager.GetTotalCoins());
        }
        if (SingleHighScoreManager.GetHighScore() > 100)
        {
            HelperUI?.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        var level = LevelManager.Existing;
        if (level != null && level._gameStartPause && DistanceText != null && level.DistancetoInt != _shownDistance)
        {
            // The label only changes when the whole metres do, so the text is built once per metre.
            _shownDistance = level.DistancetoInt;
            DistanceText.Content = _shownDistance.ToString(CultureInfo.InvariantCulture) + "M";
        }
    }

    public override void SetGameOverScreen(bool state)
    {
        if (SingleHighScoreManager.GetHighScore() > 100)
        {
            HelperUI?.SetActive(false);
        }
        var distance = LevelManager.Existing?.DistancetoInt ?? 0;
        var points = GameManager.Instance?.Points ?? 0f;
        var record = SingleHighScoreManager.SaveNewHighScore(distance);
        SingleHighScoreManager.SaveTotalCoins(points);
        var data = DataManager.Existing;
        if (data != null)
        {
            data.distanceCounter = distance;
            data.gemCounter = (int)points;
        }
        GameStateManager.Existing?.UpdateGameState(GameState.GameOver);
        data?.Save();
        var prefix = string.Empty;
        if (record)
        {
            NewRecordImage?.SetActive(true);
            prefix = "NEW ";
        }
        SetText(ScoreTitle, "SCORE");
        SetText(ScoreDisplay, distance.ToString(CultureInfo.InvariantCulture));
        SetText(HighscoreTitle, prefix + "HIGHSCORE");
        SetText(HighscoreDisplay, Plain(SingleHighScoreManager.GetHighScore()));
        SetText(TotalCoins, Plain(SingleHighScoreManager.GetTotalCoins()));
        StartRoutine(ShowRetryButton());
    }

    private IEnumerator<Wait> ShowRetryButton()
    {
        yield return Wait.ForSeconds(0f);
        retryButton?.SetActive(true);
    }

    /// <summary>The first tap of a run.</summary>
    public void _tapToPlay()
    {
        DataManager.Existing?.Init();
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = true;
        }
        var input = InputManager.Instance;
        input?.MainActionButtonDown();
        input?.MainActionButtonUp();
        GameStateManager.Existing?.StartGame();
        LogStartEvent();
    }

    /// <summary>Retry after a game over, inside the scene; the level selector recreates the vehicle.</summary>
    public void _tapToRestart()
    {
        var data = DataManager.Existing;
        data?.Init();
        EngineConsole.Info("_tapTo_Resatrt");
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = true;
        }
        DistanceText?.SceneObject.SetActive(true);
        NewRecordImage?.SetActive(false);
        retryButton?.SetActive(false);
        GameStateManager.Existing?.StartGame();
        GameManager.Instance?.Reset();
        LogStartEvent();
        data?.Reset();
    }

    public void _tapToPause()
    {
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = false;
        }
        var input = InputManager.Instance;
        input?.PauseButtonDown();
        input?.PauseButtonUp();
    }

    public void DeleteAllPlayerPref()
    {
        LocalPrefs.DeleteAll();
        LocalPrefs.Save();
    }

    protected virtual void LogStartEvent()
    {
        StartDataParams = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["ts"] = Clock.RealTime.ToString(CultureInfo.InvariantCulture),
        };
        CancelInvokes();
    }

    private static string Plain(float value) => value.ToString("0.#######", CultureInfo.InvariantCulture);

    private static void SetText(SceneObject? holder, string text)
    {
        var label = holder?.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
        {
            label.Content = text;
        }
    }
}
