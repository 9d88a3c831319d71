/*
 * Plays small scripts against a headless scene and checks their effect on widgets, input and host,
 * together with the frames they take. ScriptScene.Play calls the runner's BeforeFrame, stops if
 * the script is done, and otherwise steps one frame, so a command that needs no frame adds nothing
 * to the count. The InputProbe journal shows in which frame an input arrived. PlayClean also
 * demands that the script did not fail; tests of failures use Play and then read Runner.Failure.
 */
using System.Text.Json;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Tests.Support;
using Orvanta.Engine.Tests.UI;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.Scripting;

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly ScriptScene _scene = new();
    private readonly InputProbe _probe;

    /// <summary>
    /// The field initialiser has already built _scene when this body runs, so the runtime exists
    /// before the probe is added. The "Fly" binding is what lets press, hold and release find an
    /// action of that name.
    /// </summary>
    public ScriptRunnerTests()
    {
        _probe = new SceneObject("Probe").AddComponent<InputProbe>();
        _scene.Runtime.UserInput.BindAction("Fly", Key.Space);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_click_presses_in_one_frame_and_releases_in_the_next_at_the_centre_through_the_pointer()
    {
        var go = _scene.Add<Button>("Go", 100f, 100f, 200f, 100f);
        var clicks = 0;
        go.Clicked.AddListener(() => clicks++);
        var journal = new List<string>();
        var log = go.SceneObject.AddComponent<PointerLog>();
        log.Journal = journal;
        log.Label = "go";

        // The button starts at 100,100 and measures 200 by 100, so its centre is 100 + 200/2 = 200
        // and 100 + 100/2 = 150. The journal must show the press there in frame 1 and the release
        // in frame 2.
        var frames = _scene.PlayClean("click Go");

        Assert.Equal(2, frames);
        Assert.Equal(1, clicks);
        Assert.Equal(["go:enter", "go:down", "go:up", "go:click"], journal);
        Assert.Equal(["1:pointer down at 200,150", "2:pointer up at 200,150"], _probe.Journal);
        // The click has to arrive under the mouse's pointer id, the way a real mouse click would.
        Assert.Equal(InputState.MousePointerId, log.LastPointerId);
    }

    /// <summary>
    /// "wait 0" takes no frame, so with "wait 0.1" the total is 0 + 6. Press and release take none
    /// of their own either: 60 frames for "wait 1" plus 6 for "wait 0.1" make 66.
    /// </summary>
    [Theory]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0.5\nwait 0.5", 60)]
    [InlineData("wait 0\nwait 0.1", 6)]
    [InlineData("hold Fly 0.5", 30)]
    [InlineData("press Fly\nwait 1\nrelease Fly\nwait 0.1", 66)]
    public void Waits_and_holds_run_whole_frames_of_simulated_time(string script, int frames)
    {
        Assert.Equal(frames, _scene.PlayClean(script));
    }

    /// <summary>
    /// The closing "wait 0.1" runs six more frames after the release, which would raise the count
    /// if the action stayed down. A press followed at once by a release is still held for one
    /// frame, so that frame logic can see it.
    /// </summary>
    [Theory]
    [InlineData("hold Fly 0.5\nwait 0.1", 30)]
    [InlineData("press Fly\nwait 1\nrelease Fly\nwait 0.1", 60)]
    [InlineData("press Fly\nrelease Fly\nwait 0.1", 1)]
    public void An_action_is_held_for_exactly_the_frames_the_script_gives_it(string script, int held)
    {
        _scene.PlayClean(script);

        Assert.Equal(held, _probe.HeldFrames);
    }

    [Fact]
    public void A_key_tap_goes_down_in_one_frame_and_up_in_the_next()
    {
        // Each tap takes two frames and the second starts after the first has ended, hence 2 * 2 =
        // 4.
        var frames = _scene.PlayClean("key enter\nkey F11");

        Assert.Equal(4, frames);
        Assert.Equal(["1:Enter down", "2:Enter up", "3:F11 down", "4:F11 up"], _probe.Journal);
    }

    [Fact]
    public void Typed_text_reaches_the_focused_input_one_character_a_frame()
    {
        var field = _scene.Add<TextEntry>("Name", 0f, 0f, 400f, 80f);

        // The click gives the field the focus and uses frames 1 and 2, so typing starts in frame
        // 3. The rocket is two UTF-16 units but is sent as one character, which makes five frames
        // for the text.
        var frames = _scene.PlayClean("click Name\ntype Zoë 🚀");

        Assert.Equal("Zoë 🚀", field.Text);
        Assert.Equal(2 + 5, frames);
        Assert.Equal(["3:typed Z", "4:typed o", "5:typed ë", "6:typed  ", "7:typed 🚀"], _probe.Journal.Where(j => j.Contains("typed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_wait_for_goes_on_in_the_frame_after_the_element_appears()
    {
        var late = _scene.Add<Button>("Late", 0f, 0f, 100f, 100f);
        late.SceneObject.SetActive(false);
        var shower = new SceneObject("Shower").AddComponent<ShowAfter>();
        shower.Target = late.SceneObject;
        // The target becomes active during frame 45. The runner finds it before frame 46 and
        // begins the click at once, so the click's two frames bring the total to 47.
        shower.Frames = 45;

        var frames = _scene.PlayClean("wait-for Late\nclick Late");

        Assert.Equal(45 + 2, frames);
    }

    [Fact]
    public void A_wait_for_that_times_out_names_the_line_the_command_and_what_can_be_pressed()
    {
        _scene.Add<Button>("Other", 500f, 500f, 100f, 100f);
        _scene.Add<Button>("Second", 700f, 500f, 100f, 100f);

        // The first wait takes 6 frames and the 0.5 s limit another 30. The last "wait 1" would
        // add 60 if the script went on after the failure.
        var frames = _scene.Play("wait 0.1\nwait-for Go 0.5\nwait 1");

        Assert.Equal(6 + 30, frames);
        Assert.Equal("t.txt:2: wait-for Go 0.5: no active, visible, interactive element named 'Go' within 0.5 s; interactive elements on screen: Other, Second", _scene.Runner!.Failure);
    }

    /// <summary>
    /// Every case starts from the same usable button and spoils one thing about it, so the lookup
    /// has to refuse it for that reason alone. A new case name needs its own branch in the switch,
    /// because unknown names fall through to "off the canvas".
    /// </summary>
    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled widget")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("group transparent")]
    [InlineData("under a shade")]
    [InlineData("under an opaque picture")]
    [InlineData("off the canvas")]
    public void An_element_a_player_cannot_see_or_press_is_not_found(string how)
    {
        var go = _scene.Add<Button>("Go", 100f, 100f, 200f, 100f);
        switch (how)
        {
            case "inactive":
                go.SceneObject.SetActive(false);
                break;
            case "disabled widget":
                go.Enabled = false;
                break;
            case "not interactable":
                go.Interactable = false;
                break;
            case "group not interactable":
                go.SceneObject.AddComponent<PanelGroup>().Interactable = false;
                break;
            case "group transparent":
                go.SceneObject.AddComponent<PanelGroup>().Alpha = 0f;
                break;
            case "under a shade":
                // The shade is half transparent, so the button still shows through it; what rules
                // the button out is that the shade takes the pointer.
                _scene.Add<Image>("Shade", 0f, 0f, 1920f, 1080f).Color = new Color(0f, 0f, 0f, 0.5f);
                break;
            case "under an opaque picture":
                var cover = _scene.Add<Image>("Cover", 0f, 0f, 1920f, 1080f);
                cover.Color = Color.Black;
                // This cover lets the pointer through, so the button must be refused because an
                // opaque picture hides it.
                cover.TakesPointer = false;
                break;
            default:
                // An x of 3000 lies beyond the right edge of the 1920 wide canvas.
                go.Rect.AnchorOffset = new System.Numerics.Vector2(3000f, 100f);
                break;
        }

        _scene.Play("click Go");

        // The command gives no time, so the default limit of 10 s applies. The list of elements
        // after it is not compared, since what is on screen differs from case to case.
        Assert.StartsWith("t.txt:1: click Go: no active, visible, interactive element named 'Go' within 10 s", _scene.Runner!.Failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// These commands fail without waiting, before a frame has run, so the count is 0 and the
    /// appended "wait 1" is not reached. On Unix nothing can be created below /dev/null because it
    /// is not a folder, which makes the dump fail.
    /// </summary>
    [Theory]
    [InlineData("press Nope", "t.txt:1: press Nope: no input action named 'Nope'")]
    [InlineData("hold Nope 1", "t.txt:1: hold Nope 1: no input action named 'Nope'")]
    [InlineData("type abc", "t.txt:1: type abc: no text input has the focus; click one first. Interactive elements on screen: none")]
    [InlineData("ui-dump /dev/null/ui.json", "t.txt:1: ui-dump /dev/null/ui.json: the UI dump cannot be written: ")]
    public void A_command_that_cannot_be_carried_out_stops_the_script_there(string script, string message)
    {
        var frames = _scene.Play(script + "\nwait 1");

        Assert.Equal(0, frames);
        Assert.StartsWith(message, _scene.Runner!.Failure, StringComparison.Ordinal);
    }

    [Fact]
    public void Autopilot_and_screenshots_go_to_the_host_and_a_refused_screenshot_stops_the_script()
    {
        _scene.PlayClean("autopilot on\nscreenshot a.png\nautopilot off");
        // With a refusal set, ScriptScene returns this text and does not record the path. "b.png"
        // is therefore missing from Screenshots, and the "autopilot on" after it must not add a
        // third call.
        _scene.ScreenshotRefusal = "no screen here";
        _scene.Play("screenshot b.png\nautopilot on");

        Assert.Equal([true, false], _scene.AutopilotCalls);
        Assert.Equal(["a.png"], _scene.Screenshots);
        Assert.Equal("t.txt:1: screenshot b.png: no screen here", _scene.Runner!.Failure);
    }

    [Fact]
    public void A_ui_dump_is_written_where_the_script_says_folders_included()
    {
        using var folder = new TempFolder();
        _scene.Add<Button>("Go", 100f, 100f, 200f, 100f);
        // The folder "deeper" does not exist yet, so the dump has to create it.
        var path = folder.File("deeper/ui.json");

        _scene.PlayClean("ui-dump " + path);

        using var dump = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("Go", dump.RootElement[0].GetProperty("name").GetString());
        // No temporary file may be left beside the finished dump.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Quit_asks_the_application_to_quit_and_runs_nothing_after_it()
    {
        // Quit takes no frame, so the count stays at the 6 of "wait 0.1". It counts as a clean
        // end, leaves a request on the application, and the "autopilot on" behind it is dropped.
        var frames = _scene.PlayClean("wait 0.1\nquit\nautopilot on");

        Assert.Equal(6, frames);
        Assert.True(_scene.Runtime.Application.IsQuitRequested);
        Assert.Empty(_scene.AutopilotCalls);
    }

    /// <summary>Activates its target after a number of frames.</summary>
    private sealed class ShowAfter : Behaviour
    {
        public SceneObject? Target { get; set; }

        public int Frames { get; set; }

        private int _seen;

        protected internal override void OnFrame()
        {
            // The count is raised before it is compared, so Frames = 45 acts during the 45th
            // frame. With Frames left at 0 nothing happens, because the count is already 1 in the
            // first frame.
            if (++_seen == Frames)
            {
                Target!.SetActive(true);
            }
        }
    }
}
