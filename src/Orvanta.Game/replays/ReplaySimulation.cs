using Orvanta.Engine.Hosting;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Game.Replays;

/// <summary>
/// The game's flight as a library: plays a replay in a world of its own, without a window, sound
/// output or network, and says how the run went. A server checking a reported run needs nothing
/// more than this and the replay.
/// </summary>
public static class ReplaySimulation
{
    /// <summary>Frames a replay may wait beyond its recorded start for the scene to be ready.</summary>
    public const int ReadyFrames = 600;

    /// <summary>Sets up <paramref name="world"/> to play <paramref name="replay"/>: the game scene with its vehicle, and the player.</summary>
    public static (RunTally Tally, ReplayPlayer Player) Prepare(Runtime world, Replay replay)
    {
        // The notice a first start shows is not part of any run.
        world.Preferences.SetInt(OrvantaGUIManager.PrivacyPolicyKey, 1);
        var tally = GameBoot.StartGameScene(world, replay.Vehicle);
        var player = tally.SceneObject.AddComponent<ReplayPlayer>();
        player.Replay = replay;
        return (tally, player);
    }

    /// <summary>Steps <paramref name="host"/> until the replay's last frame has run (or it cannot start).</summary>
    public static void PlayOut(HeadlessHost host, ReplayPlayer player, Replay replay)
    {
        var limit = replay.StartFrame + replay.Frames + ReadyFrames;
        while (!player.IsDone && host.Runtime.GameTime.FrameCount < limit)
        {
            host.Step(player.NextFrameTime);
        }
    }

    /// <summary>Plays <paramref name="replay"/> in a world of its own and reports the run.</summary>
    public static ReplayOutcome Run(Replay replay)
    {
        var folder = Directory.CreateTempSubdirectory("orvanta-replay-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = replay.Seed, Offline = true, ThrowOnHookFailure = false });
            var (_, player) = Prepare(host.Runtime, replay);
            PlayOut(host, player, replay);
            var level = LevelManager.Existing;
            var game = GameManager.Existing;
            return new ReplayOutcome(level?.DistancetoInt ?? 0, (int)(game?.Points ?? 0f), game?.Status == GameStatus.GameOver, host.Runtime.GameTime.FrameCount);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover folder in the temporary area is harmless.
            }
        }
    }
}
