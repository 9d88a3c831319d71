/*
 * Plays runs to game over and checks when the rating prompt opens, what holds the focus while it
 * is up, and what each answer does and reports. OnlineFixture supplies the game, the backend
 * answers and the logged lines, and its answers are registered in the constructor before a test
 * boots the scene. Tests then end a run, answer by button, key or autopilot, and read the outcome
 * from the panel's flag, the stored shown mark, the focus and the event slugs sent to the backend.
 */
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Device;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Scenes;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Online;
using Orvanta.Game.Scenes;
using Orvanta.Game.Tests.Online;
using Orvanta.Game.World.Autopilot;
using Orvanta.Game.World.Widgets;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Tests.Interface;

/// <summary>The rating prompt in the game scene, after finished runs, answered by buttons, keys and the autopilot.</summary>
public sealed class RatingPromptTests : IDisposable
{
    /// <summary>
    /// Expected at the end of the logged line when the player rates with the link left as it was at
    /// boot.
    /// </summary>
    private const string StoreLink = "https://orvanta.games/rate/com.orvanta.game";

    private readonly OnlineFixture _online = new();

    public RatingPromptTests()
    {
        _online.AnswerDeviceLogins();
        _online.AnswerEverythingElse();
    }

    public void Dispose() => _online.Dispose();

    private OrvantaGUIManager Gui => (OrvantaGUIManager)GUIManager.Existing!;

    private SceneObject Panel => Gui.ReviewPanel!;

    /// <summary>
    /// The default of -1 tells a mark that was never stored from a stored number; showing the
    /// prompt stores 1.
    /// </summary>
    private int ReviewShown => _online.Game.Runtime.Preferences.GetInt(AppRating.ReviewShownKey, -1);

    private Button PromptButton(string name) => Panel.FindChild("Card/" + name)!.GetComponent<Button>()!;

    /// <summary>The analytics events that reached the backend, by their slugs.</summary>
    private List<string> Events() =>
        _online.Sent(ClientOperations.WritePlayerEvent).Select(r => r.Read<WriteClientPlayerEventRequest>().EventName!).ToList();

    /// <summary>
    /// The interval is written before the scene boots. With null the key stays unset and the game's
    /// own default applies, which opens the prompt at the fifth game over; tests that pass 1 get it
    /// at the first.
    /// </summary>
    private void Boot(int? interval = null)
    {
        if (interval is { } games)
        {
            _online.Game.Runtime.Preferences.SetInt(AppRating.ReviewIntervalKey, games);
        }
        _online.BootGameScene();
    }

    /// <summary>
    /// Run 1 starts from the home panel and later runs restart from the results, so callers count
    /// up from 1. Each run ends farther than the last: run 1 at 10, run 5 at 50.
    /// </summary>
    private void PlayToGameOver(int run)
    {
        if (run == 1)
        {
            _online.StartRun();
        }
        else
        {
            _online.Restart();
        }
        _online.Crash(10 * run, 0f);
    }

    private void Tap(Key key)
    {
        var input = _online.Game.Runtime.UserInput;
        input.SetKey(key, true);
        _online.Game.Step();
        input.SetKey(key, false);
        _online.Game.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_prompt_opens_at_the_fifth_game_over_once_and_never_without_a_network(bool network)
    {
        // Set before boot so that the whole session, logins included, runs with or without a
        // network.
        _online.Network = network;
        Boot();
        for (var run = 1; run <= 4; run++)
        {
            PlayToGameOver(run);
            Assert.False(Panel.ActiveFlag);
        }
        Assert.Equal(-1, ReviewShown);

        PlayToGameOver(5);
        Assert.Equal(network, Panel.ActiveFlag);
        // Without a network the due prompt stays closed and leaves no shown mark.
        Assert.Equal(network ? 1 : -1, ReviewShown);
        if (network)
        {
            Assert.Equal(ReviewPrompt.LaterButtonName, _online.Game.Runtime.UI.SelectedObject?.Name);
            PromptButton(ReviewPrompt.LaterButtonName).Press();
            _online.Game.Step();
        }
        // Two more game overs show that an answered prompt does not come back, and that the
        // offline case stays quiet past the fifth run as well.
        PlayToGameOver(6);
        PlayToGameOver(7);

        Assert.False(Panel.ActiveFlag);
        var expected = network ? new[] { "review_panel_showed", "review_panel_closed" } : [];
        // The comparison covers order and count: one showing, then one closing, and nothing at all
        // offline.
        Assert.Equal(expected, Events().Where(e => e.StartsWith("review_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_save_during_a_live_run_leaves_the_prompt_for_the_next_game_over()
    {
        Boot(interval: 1);
        PlayToGameOver(1);
        PromptButton(ReviewPrompt.LaterButtonName).Press();
        // Removing the shown mark makes the prompt due again. With an interval of 1, the live run
        // is then what keeps it closed below, not the earlier showing.
        _online.Game.Runtime.Preferences.DeleteKey(AppRating.ReviewShownKey);
        _online.Restart();

        // A best distance sent again mid-run saves as a game over does.
        DataManager.Existing!.SaveDataToPlayFab(500);
        _online.Game.Step();
        Assert.False(Panel.ActiveFlag);
        Assert.Equal(-1, ReviewShown);

        _online.Crash(20, 0f);
        Assert.True(Panel.ActiveFlag);
    }

    /// <summary>
    /// A null template keeps the link from boot. The ftp row is the one that leaves the prompt
    /// open: its address is refused with a logged message, yet the click is still reported.
    /// </summary>
    public static TheoryData<string, string?, bool, string, string?> Answers => new()
    {
        // How the player answers, the link template, whether the prompt closes, the event, the line logged.
        { "rate", null, true, "review_clicked", ApplicationInfo.LinkNotOpenedMessage + StoreLink },
        { "rate", "ftp://orvanta.games/{0}", false, "review_clicked", AppRating.InvalidUrlMessage },
        { "later", null, true, "review_panel_closed", null },
        { "escape", null, true, "review_panel_closed", null },
        { "enter", null, true, "review_panel_closed", null },
        { "gamepad", null, true, "review_panel_closed", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_closes_the_prompt_reports_it_and_never_acts_behind_it(string answer, string? template, bool closes, string reported, string? line)
    {
        Boot(interval: 1);
        if (template is not null)
        {
            // The url is replaced after boot and before the prompt opens, with the application
            // identifier filled into the template's {0}.
            var rating = AppRating.Existing!;
            rating.url = AppRating.StorePage(template, _online.Game.Runtime.Application.Identifier);
        }
        _online.StartRun();
        var level = LevelManager.Existing!;
        // The character is killed directly and the loop below does the stepping, so the focus is
        // checked on each frame from the one in which the prompt opens.
        level.KillCharacter(level.CurrentPlayableCharacters[0]);
        // From the frame it opens, through the retry button appearing behind it, the focus stays on LATER.
        for (var frame = 0; frame < 180; frame++)
        {
            _online.Game.Step();
            if (Panel.ActiveFlag)
            {
                Assert.Equal(ReviewPrompt.LaterButtonName, _online.Game.Runtime.UI.SelectedObject?.Name);
            }
        }
        Assert.True(Panel.ActiveFlag);
        Assert.True(Gui.retryButton!.ActiveFlag);
        // A click on the results' buttons lands on the prompt's shade, and Space behind it does not retry the run.
        foreach (var behind in new[] { Gui.retryButton!, Gui.SceneObject.FindChild("Canvas/" + GameInterface.GameOverPanelName + "/Card/HomeButton")! })
        {
            // The hit is resolved to the dialog around it, so the check holds whichever part of
            // the prompt lies over the button's centre.
            var hit = _online.Game.Runtime.UI.HitTest(behind.GetComponent<UIRect>()!.WorldRect.Center);
            Assert.Same(Panel, DialogFocus.Around(hit)?.SceneObject);
        }
        Tap(Key.Space);
        Assert.Equal(GameStatus.GameOver, GameManager.Existing!.Status);

        switch (answer)
        {
            case "rate":
                PromptButton(ReviewPrompt.RateButtonName).Press();
                _online.Game.Step();
                break;
            case "later":
                PromptButton(ReviewPrompt.LaterButtonName).Press();
                _online.Game.Step();
                break;
            case "escape":
                Tap(Key.Escape);
                break;
            case "enter":
                // The retry button appeared behind the prompt; the focus stayed on LATER.
                Tap(Key.Enter);
                break;
            default:
                // The controller's A both answers the focused button and flies: it must only answer.
                _online.Game.Runtime.UserInput.SetGamepadButton(GamepadButton.A, true);
                _online.Game.Step();
                _online.Game.Runtime.UserInput.SetGamepadButton(GamepadButton.A, false);
                _online.Game.Step();
                break;
        }

        // The status check matters as much as the panel: an answer that leaked through to the
        // retry button would have left GameOver.
        Assert.Equal(!closes, Panel.ActiveFlag);
        Assert.Equal(GameStatus.GameOver, GameManager.Existing!.Status);
        // The name form came up with the results, under the prompt: its field has the focus back.
        Assert.Equal(closes ? "DisplayNameInput" : ReviewPrompt.LaterButtonName, _online.Game.Runtime.UI.SelectedObject?.Name);
        Assert.Contains(reported, Events());
        if (line is not null)
        {
            Assert.Contains(line, _online.Lines);
        }
        else
        {
            // Answers other than rating must not even try to open the link.
            Assert.DoesNotContain(_online.Lines, l => l.StartsWith(ApplicationInfo.LinkNotOpenedMessage, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_banner_drawn_above_the_app_steps_aside_while_a_dialog_covers_the_results()
    {
        Boot(interval: 1);
        PlayToGameOver(1);
        // Gives the results and the name form time to come up beneath the prompt, so three layers
        // are stacked before the first check.
        _online.Game.Host.StepSeconds(2f);
        var network = AdNetwork.Of(_online.Game.Runtime);
        var buttons = new List<Button>();
        // Inactive buttons are included because the banner is hidden at this point. Its centre is
        // taken now, and the same point is tested again as each layer closes.
        ActiveScenes.FindAll(buttons, includeInactive: true);
        var bannerAction = buttons.Single(b => b.SceneObject.Name == AdNames.BannerAction).Rect.WorldRect.Center;
        SceneObject? HitAtBanner() => _online.Game.Runtime.UI.HitTest(bannerAction);

        // The prompt over the name form over the results: a click where the banner's button sits reaches the prompt.
        Assert.Null(network.ShownBanner);
        Assert.Same(Panel, DialogFocus.Around(HitAtBanner())?.SceneObject);

        PromptButton(ReviewPrompt.LaterButtonName).Press();
        _online.Game.Step();
        // Closing the prompt is not enough to bring the banner back, as the name form still covers
        // the results; the hit now lands on a child of that form.
        Assert.Null(network.ShownBanner);
        Assert.Equal(OnlineScreens.UsernamePanelName, HitAtBanner()?.Transform.Parent?.Owner.Name);

        buttons.Single(b => b.SceneObject.Name == "SkipUsernameButton").Press();
        _online.Game.Step();
        Assert.NotNull(network.ShownBanner);
        Assert.Equal(AdNames.BannerAction, HitAtBanner()?.Name);
    }

    [Fact]
    public void An_overlay_drawn_above_the_prompt_keeps_the_focus_and_hands_it_back()
    {
        Boot(interval: 1);
        PlayToGameOver(1);
        var overlay = new SceneObject("Overlay");
        // One above the prompt's own sort order, so the overlay is drawn over it while the prompt
        // stays open.
        overlay.AddComponent<Canvas>().SortOrder = ReviewPrompt.SortOrder + 1;
        overlay.AddComponent<UIRect>().Stretch();
        var close = overlay.CreateChild("OverlayClose").AddComponent<Button>();
        close.Select();
        _online.Game.Step(3);
        // Three frames with the prompt still open show that it does not pull the focus back from a
        // dialog above it.
        Assert.Same(close, _online.Game.Runtime.UI.Selected);

        EngineObject.Destroy(overlay);
        _online.Game.Step(2);
        Assert.Equal(ReviewPrompt.LaterButtonName, _online.Game.Runtime.UI.SelectedObject?.Name);
    }

    [Fact]
    public void The_autopilot_answers_later_and_flies_on()
    {
        // The scene is booted here without Boot, because the autopilot has to be switched on at
        // start. Both preferences are therefore written by hand first; the stored PrivacyPolicy
        // keeps the notice from opening.
        _online.Game.Runtime.Preferences.SetInt(AppRating.ReviewIntervalKey, 1);
        _online.Game.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        var tally = GameBoot.StartGameScene(_online.Game.Runtime, autopilot: true);
        var autopilot = tally.GetComponent<Autopilot>()!;
        _online.Game.Host.StepSeconds(1f);
        Assert.Equal(1, autopilot.RunsStarted);

        _online.Crash(10, 0f);
        // Four seconds cover the prompt opening, the autopilot's answer and the start of the next
        // run, which takes RunsStarted from 1 to 2.
        _online.Game.Host.StepSeconds(4f);

        Assert.Equal(1, ReviewShown);
        Assert.False(Panel.ActiveFlag);
        Assert.Equal(2, autopilot.RunsStarted);
        Assert.Equal(GameStatus.GameInProgress, GameManager.Existing!.Status);
        var review = Events().Where(e => e.StartsWith("review_", StringComparison.Ordinal));
        // A closed event without a clicked one shows that the autopilot chose LATER and did not
        // press the rate button.
        Assert.Equal(["review_panel_showed", "review_panel_closed"], review);
        Assert.DoesNotContain(_online.Lines, l => l.StartsWith(ApplicationInfo.LinkNotOpenedMessage, StringComparison.Ordinal));
    }
}
