using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Online;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Characters;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Online;

/// <summary>A headless world whose backend is a scripted transport and whose network can be switched off.</summary>
public sealed class OnlineFixture : IDisposable
{
    public const string PlayerId = "P1A2B3C4";
    public const string Ticket = "ticket-for-the-test-0123456789";

    public OnlineFixture()
    {
        Game = new GameTestHost(networkProbe: () => Network);
        Transport.AttachTo(Game.Runtime);
        Client = new BackendClient(Transport, Game.Runtime.MainThread, Game.Runtime.Logs);
        GameBackend.Attach(Client, new Uri("http://127.0.0.1:9/"));
    }

    public GameTestHost Game { get; }

    public ScriptedBackendTransport Transport { get; } = new();

    public BackendClient Client { get; }

    /// <summary>What the machine's network reports; true unless a test pulls the cable.</summary>
    public bool Network { get; set; } = true;

    public static LoginResult LoginAnswer(string? config = null, string? displayName = null) => new()
    {
        PlayFabId = PlayerId,
        SessionTicket = Ticket,
        InfoResultPayload = new GetPlayerCombinedInfoResultPayload
        {
            PlayerProfile = displayName is null ? null : new() { PlayerId = PlayerId, DisplayName = displayName },
            TitleData = config is null ? null : new Dictionary<string, string> { [DynamicData.ConfigKey] = config },
        },
    };

    /// <summary>Every later device login succeeds.</summary>
    public void AnswerDeviceLogins(string? config = null) =>
        Transport.SetHandler(ClientOperations.LoginWithAndroidDeviceID, _ => ScriptedAnswer.Success(LoginAnswer(config)));

    /// <summary>Every operation without a script of its own succeeds with an empty result.</summary>
    public void AnswerEverythingElse() => Transport.SetFallback(static _ => ScriptedAnswer.Raw(200, """{"code":200,"status":"OK","data":{}}"""));

    /// <summary>Logs the client in directly, as a finished login would.</summary>
    public void LogIn()
    {
        Transport.Enqueue(ClientOperations.LoginWithCustomID, ScriptedAnswer.Success(LoginAnswer()));
        Client.LoginWithCustomID(new LoginWithCustomIDRequest { TitleId = "t", CustomId = "c" }, null, null);
        Game.Step();
    }

    public IReadOnlyList<ScriptedRequest> Sent(string operation) => Transport.RequestsFor(operation);

    public bool Logged(string text) => Game.Log.Entries.Any(e => e.Text == text);

    public IReadOnlyList<string> Lines => Game.Log.Entries.Select(e => e.Text).ToList();

    public IReadOnlyList<string> LinesAt(LogLevel level) => Game.Lines(level);

    /// <summary>Boots the game scene as a player's start does, past the privacy notice.</summary>
    public void BootGameScene()
    {
        Game.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        GameBoot.StartGameScene(Game.Runtime);
        Game.Step(2);
    }

    public void StartRun(int frames = 10)
    {
        var gui = GUIManager.Existing!;
        gui.SceneObject.FindChild("Canvas/" + GameInterface.HomePanelName + "/PlayButton")!.GetComponent<Button>()!.Press();
        Game.Step(frames);
    }

    public void Restart(int frames = 10)
    {
        var gui = (Orvanta.Game.Core.Interface.OrvantaGUIManager)GUIManager.Existing!;
        gui.retryButton!.GetComponent<Button>()!.Press();
        Game.Step(frames);
    }

    /// <summary>Ends the run with the given distance and points and lets the game-over screen save it.</summary>
    public void Crash(int distance, float points)
    {
        var level = LevelManager.Existing!;
        GameManager.Existing!.SetPoints(points);
        level.DistanceTraveled = distance;
        level.DistancetoInt = distance;
        level.KillCharacter(level.CurrentPlayableCharacters[0]);
        // Past the game-over screen and the short lock of its retry button.
        Game.Host.StepSeconds(1f + CrashFeedback.DefaultFreezeSeconds + OrvantaGUIManager.RetryLockSeconds);
    }

    /// <summary>The run uploads (eight statistics), not the session counts.</summary>
    public IReadOnlyList<List<StatisticUpdate>> Uploads() =>
        Sent(ClientOperations.UpdatePlayerStatistics)
            .Select(r => r.Read<UpdatePlayerStatisticsRequest>().Statistics!)
            .Where(s => s.Count == 8)
            .ToList();

    public void Dispose()
    {
        GameBackend.Detach();
        Game.Dispose();
    }
}
