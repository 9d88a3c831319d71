using System.Diagnostics;
using Orvanta.Desktop.Online;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scripting;
using Orvanta.Game.Online;
using Orvanta.Game.Scenes;
using Orvanta.Game.Telemetry;
using Orvanta.Platform.Ads;
using AdminCommands = Orvanta.Backend.Hosting.CommandLine;

namespace Orvanta.Desktop.Tests.Online;

/// <summary>The running game over its built-in backend, with the backend's admin commands working on the same database file beside it.</summary>
public sealed class PushToToastTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// One world a test: a process runs one game, and the managers that outlive scenes end with it.
    /// The admin commands write the database file while the built-in server has it open.
    /// </summary>
    [Fact]
    public async Task A_push_sent_by_the_admin_reaches_the_running_game_as_a_toast_and_a_config_with_banners_off_takes_the_banner_away_at_the_next_login()
    {
        using var folder = new TempFolder();
        await using var link = await BackendLink.ConnectAsync(new CommandLine { DataDir = folder.Path }, TextWriter.Null);
        Assert.NotNull(link);
        using var host = Start(link, folder.Path);
        var playerId = await StepUntil(host, () => PlayFabAuthService.LoggedInPlayerId);
        // The login's own confirmation push comes first; sent before it arrives, the admin's message
        // could be fetched together with it and replaced on the toast by it in the same frame.
        await StepUntil(host, () => Find(host.Runtime, NotificationManager.NotificationTextName)?.Text is NotificationManager.ConfirmationMessage ? "confirmed" : null);

        Assert.Equal(AdminCommands.Ok, await Admin(["push", "send", playerId, "Double coins this weekend", "Fly today", "--db", link.DatabasePath!]));
        await StepUntil(host, () => Find(host.Runtime, NotificationInterface.ToastTextName)?.Text is "Double coins this weekend" ? "shown" : null);

        // The toast's canvas is half the interface's size, so its width doubles in the dump's units.
        Assert.Equal(NotificationUI.WidthFor("Double coins this weekend") * 2f, Find(host.Runtime, NotificationInterface.ToastName)!.Value.Rect.Width, 1f);
        Assert.Equal("Double coins this weekend", Find(host.Runtime, NotificationManager.NotificationTextName)?.Text);

        var level = Game.Core.LevelManager.Existing!;
        level.KillCharacter(level.CurrentPlayableCharacters[0]);
        // A player without a name is asked for one at the first game over; the banner waits until the form is answered.
        await StepUntil(host, () => Find(host.Runtime, "SkipUsernameButton") is { Interactive: true } ? "asked" : null);
        Assert.Null(AdNetwork.Current.ShownBanner);
        Game.Online.LeaderboardManager.Existing!.SkipUsernameSave();
        await StepUntil(host, () => AdNetwork.Current.ShownBanner);
        var config = Path.Combine(folder.Path, "config.json");
        File.WriteAllText(config, """{"Ad":{"BannerAd":{"enabled":false}}}""");
        Assert.Equal(AdminCommands.Ok, await Admin(["title-data", "set", "Config", config, "--db", link.DatabasePath!]));
        PlayFabAuthService.Existing!.Authenticate();
        await StepUntil(host, () => AdNetwork.Current.ShownBanner is null ? "gone" : null);

        Assert.False(Game.Ads.AdManager.Existing!.show_banner);
    }

    private static Task<int> Admin(string[] args) => AdminCommands.RunAsync(args, TextWriter.Null, TextWriter.Null);

    private static HeadlessHost Start(BackendLink link, string dataFolder)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = dataFolder, Seed = 1, ThrowOnHookFailure = false });
        link.AttachTo(host.Runtime);
        host.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        GameBoot.StartGameScene(host.Runtime);
        return host;
    }

    /// <summary>Frames of 1/60 s, letting the backend's answers arrive between them, until <paramref name="found"/> has an answer.</summary>
    private static async Task<T> StepUntil<T>(HeadlessHost host, Func<T?> found)
        where T : class
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_patience)
        {
            host.Step(ScriptRunner.FrameTime);
            if (found() is { } value)
            {
                return value;
            }
            await Task.Delay(1);
        }
        throw new TimeoutException($"The game did not get there within {s_patience.TotalSeconds} s (frame {host.Runtime.GameTime.FrameCount}).");
    }

    private static UIElement? Find(Runtime world, string name)
    {
        var elements = new List<UIElement>();
        UIElementScan.Collect(world, elements);
        var index = elements.FindIndex(e => e.Name == name);
        return index < 0 ? null : elements[index];
    }
}
