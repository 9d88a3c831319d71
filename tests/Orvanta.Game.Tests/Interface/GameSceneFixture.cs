using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;

namespace Orvanta.Game.Tests.Interface;

/// <summary>The game scene booted headless, with handles on its managers and panels.</summary>
public sealed class GameSceneFixture : IDisposable
{
    public GameSceneFixture(Action<GameTestHost>? beforeBoot = null)
        : this(new GameTestHost(), beforeBoot)
    {
    }

    /// <summary>The game scene booted in <paramref name="game"/>, which the fixture then owns.</summary>
    public GameSceneFixture(GameTestHost game, Action<GameTestHost>? beforeBoot = null)
    {
        Game = game;
        beforeBoot?.Invoke(Game);
        GameBoot.StartGameScene(Game.Runtime);
        Game.Step(2);
    }

    public GameTestHost Game { get; }

    public OrvantaGUIManager Gui => (OrvantaGUIManager)GUIManager.Existing!;

    public GameManager Manager => GameManager.Existing!;

    public LevelManager Level => LevelManager.Existing!;

    public GameStateManager States => GameStateManager.Existing!;

    public SceneObject Panel(string name) => Gui.SceneObject.FindChild("Canvas/" + name)!;

    public Button ButtonAt(string path) => Gui.SceneObject.FindChild("Canvas/" + path)!.GetComponent<Button>()!;

    public static string TextOf(SceneObject holder) => holder.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>Taps to play and lets the run go for a few frames.</summary>
    public void StartRun(int frames = 10)
    {
        ButtonAt(GameInterface.HomePanelName + "/PlayButton").Press();
        Game.Step(frames);
    }

    /// <summary>Ends the run with the given distance and coins, as a crash would.</summary>
    public void Crash(int distance, float coins)
    {
        Manager.SetPoints(coins);
        Level.DistanceTraveled = distance;
        Level.DistancetoInt = distance;
        Level.KillCharacter(Level.CurrentPlayableCharacters[0]);
    }

    public void Dispose() => Game.Dispose();
}
