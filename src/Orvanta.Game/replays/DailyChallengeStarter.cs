using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Interface;

namespace Orvanta.Game.Replays;

/// <summary>
/// The home panel's daily challenge button: one run a day from the day's seed, so every player
/// flies the same cave. The day counts as flown as soon as its run starts, so leaving a bad start
/// does not buy a second try; the button says so until the next UTC day.
/// </summary>
public class DailyChallengeStarter : Behaviour
{
    public const string ReadyText = "DAILY CAVE";
    public const string FlownText = "DAILY: DONE";

    public OrvantaGUIManager? Gui;
    public Button? Button;
    public Text? Caption;
    public Color ReadyColor = Color.White;
    public Color FlownColor = Color.White;

    protected override void OnEnabled() => Refresh();

    /// <summary>Starts today's run, unless it was flown already.</summary>
    public void Begin()
    {
        var world = Runtime.Require();
        var recorder = world.Scenes.FindFirst<RunRecorder>();
        if (DailyChallenge.FlownToday(world) || recorder is null || Gui == null)
        {
            Refresh();
            return;
        }
        var day = DailyChallenge.Today(world);
        var text = DailyChallenge.DateText(day);
        recorder.NextSeed = DailyChallenge.SeedFor(day);
        recorder.NextDaily = text;
        world.Preferences.SetString(DailyChallenge.FlownKey, text);
        Gui._tapToPlay();
        Refresh();
    }

    private void Refresh()
    {
        var flown = DailyChallenge.FlownToday(Runtime.Require());
        if (Button != null)
        {
            Button.Interactable = !flown;
        }
        if (Caption != null)
        {
            Caption.Content = flown ? FlownText : ReadyText;
            Caption.Color = flown ? FlownColor : ReadyColor;
        }
    }
}
