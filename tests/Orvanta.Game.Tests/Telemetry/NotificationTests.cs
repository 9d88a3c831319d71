/*
 * Drives a notification manager, its label and its toast panel in a hosted game whose backend
 * answers from a script. The constructor builds the canvas, label and toast, adds the manager last
 * and runs one frame. The tests then feed in config JSON, pushes or logins and advance simulated
 * time by hand. Config travels through the static DynamicData.Config and toasts through a static
 * method, so neither is passed to the manager instance directly. Results are read back from the
 * label, the panel's width and active flag, and the log lines and requests that the fixture
 * records.
 */
using System.Numerics;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Ads.RemoteConfig;
using Orvanta.Game.Online;
using Orvanta.Game.Telemetry;
using Orvanta.Game.Tests.Online;
using Orvanta.Platform.Backend.Scripted;
using Orvanta.Platform.Messaging;

namespace Orvanta.Game.Tests.Telemetry;

/// <summary>The notification manager with its label and toast, over a scripted backend.</summary>
public sealed class NotificationTests : IDisposable
{
    private readonly OnlineFixture _online = new();
    private NotificationManager _manager = null!;
    private NotificationUI _toast = null!;
    private Text _label = null!;

    public NotificationTests()
    {
        // Nothing here hands the label or the toast to the manager. It has to find them itself, so
        // the label carries the exact name in NotificationTextName, and both exist before the
        // manager is added.
        Game.Build(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            _label = canvas.CreateChild(NotificationManager.NotificationTextName).AddComponent<Text>();
            var panel = canvas.CreateChild("Toast");
            panel.AddComponent<UIRect>().SizeAdjust = new Vector2(100f, 40f);
            _toast = canvas.AddComponent<NotificationUI>();
            _toast.notificationPanel = panel;
            _toast.notificationMessage = panel.CreateChild("Text").AddComponent<Text>();
            _manager = new SceneObject("Notifications").AddComponent<NotificationManager>();
        });
        Game.Step();
    }

    private GameTestHost Game => _online.Game;

    /// <summary>
    /// The tests expect 100 plus 8 per character of the message: "Hi" gives 116 and an empty
    /// message 100.
    /// </summary>
    private float ToastWidth => _toast.notificationPanel!.GetComponent<UIRect>()!.SizeAdjust.X;

    private bool ToastShown => _toast.notificationPanel!.ActiveFlag;

    /// <summary>
    /// The config has to be replaced before the call, because the update method takes no argument
    /// and the new values reach the manager only through the static property.
    /// </summary>
    private void Sync(string json)
    {
        DynamicData.Config = Config.FromJson(json);
        _manager.NotifiactionsUpdated();
    }

    private void Seconds(float seconds) => Game.Host.StepSeconds(seconds);

    [Fact]
    public void The_label_shows_the_first_message_at_once_then_each_after_one_interval_and_starts_over()
    {
        // The rotation is expected to hold common and android messages only. If the ios entry "C"
        // were included, the third sample would be "C" and not "A" again.
        Sync("""{"Notifications":{"active":true,"refresh_interval":5,"messages":{"common":["A"],"android":["B"],"ios":["C"]}}}""");
        var seen = new List<string> { _label.Content };

        // The extra hundredth carries the clock clearly past the first interval, so rounding in
        // the summed frame times cannot leave the change one frame late. The next 5 seconds then
        // end at 10.01, past the second interval.
        Seconds(5.01f);
        seen.Add(_label.Content);
        Seconds(5f);
        seen.Add(_label.Content);

        Assert.Equal(["A", "B", "A"], seen);
    }

    [Fact]
    public void A_toast_holds_the_label_for_two_intervals_then_the_rotation_goes_on_with_the_next_message()
    {
        Sync("""{"Notifications":{"active":true,"refresh_interval":5,"messages":{"common":["A","B","C"]}}}""");
        Seconds(2f);

        // The toast comes at 2 s. The panel is gone by 5.01 s, but the rotation due at 5 s must
        // not touch the label. Two intervals of 5 s hold it until 12 s: at 11.91 s it still reads
        // "Hi", at 12.11 s it reads "B".
        NotificationManager.ShowToastOnUiThread("Hi");
        Assert.Equal(("Hi", 116f, true), (_label.Content, ToastWidth, ToastShown));
        Seconds(3.01f);
        Assert.False(ToastShown);
        Seconds(6.9f);
        Assert.Equal("Hi", _label.Content);
        Seconds(0.2f);
        Assert.Equal("B", _label.Content);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_hides_three_seconds_after_it_came()
    {
        NotificationManager.ShowToastOnUiThread("First");
        Seconds(1f);
        NotificationManager.ShowToastOnUiThread("Second toast");

        // This ends at 3.5 s, past the moment when the first toast would have hidden the panel.
        // The second came at 1 s and lasts until 4 s, so the next step, to 4.1 s, finds it gone.
        Seconds(2.5f);
        Assert.Equal(("Second toast", 8f * 12 + 100f), (_toast.notificationMessage!.Content, ToastWidth));
        Seconds(0.6f);
        Assert.False(ToastShown);
        Assert.Equal(string.Empty, _toast.notificationMessage.Content);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Without_a_positive_interval_no_rotation_runs_and_a_shown_message_stays(int interval)
    {
        Sync("""{"Notifications":{"active":true,"refresh_interval":""" + interval + ""","messages":{"common":["A","B"]}}}""");
        NotificationManager.ShowToastOnUiThread("Stay");

        Seconds(120f);

        Assert.Equal("Stay", _label.Content);
        // The label alone could keep its text by chance of timing, so the pending call is looked
        // up as well, by the method's name.
        Assert.False(_manager.IsInvokePending(nameof(NotificationManager.UpdateLable)));
    }

    [Fact]
    public void A_shorter_list_restarts_at_its_first_message_and_an_inactive_section_clears_the_label()
    {
        Sync("""{"Notifications":{"active":true,"refresh_interval":5,"messages":{"common":["A","B","C"]}}}""");
        Seconds(5.01f);
        // The counter points at the message to show next: "A" moved it to 1 and "B" to 2. Index 2
        // does not exist in the two-message list that follows, so the rotation has to go back to
        // "X".
        Assert.Equal(2, _manager.lableCounter);

        Sync("""{"Notifications":{"active":true,"refresh_interval":5,"messages":{"common":["X","Y"]}}}""");
        Assert.Equal("X", _label.Content);

        Sync("""{"Notifications":{"active":false}}""");
        Assert.Equal(string.Empty, _label.Content);
        // The label is empty already. This shows that a config without the section is accepted and
        // leaves it empty.
        Sync("{}");
        Assert.Equal(string.Empty, _label.Content);
    }

    [Fact]
    public void A_push_with_data_only_keeps_the_data_as_text_and_shows_nothing()
    {
        _manager.OnMessageReceived(new IncomingPush("sender", new Dictionary<string, string> { ["k"] = "v", ["n"] = "2" }, null));

        // The stored text is the data as compact JSON behind a "DATA: " prefix, with a line break
        // at the end.
        Assert.Equal("DATA: {\"k\":\"v\",\"n\":\"2\"}\n", _manager.lastMsg);
        Assert.False(ToastShown);
        Assert.Equal(["PlayFab: Received a new message from: sender", "PlayFab: Received a message with data:"], _online.Lines.TakeLast(2));
    }

    [Theory]
    [InlineData("Hello", "Hello", 140f)]
    [InlineData(null, "", 100f)]
    public void A_push_notice_shows_its_title_as_a_toast_and_never_its_body(string? title, string shown, float width)
    {
        // A null title counts as an empty one: the panel still opens, at its base width of 100.
        // The body is passed in only to show that it turns up in neither the stored message nor
        // the toast.
        _manager.OnMessageReceived(new IncomingPush("sender", null, new PushNotice(title, "the body")));

        Assert.Equal((shown, shown, width, true), (_manager.lastMsg, _toast.notificationMessage!.Content, ToastWidth, ToastShown));
        Assert.Equal("PlayFab: Received a notification:", _online.Lines[^1]);
    }

    [Fact]
    public void A_login_registers_the_token_once_it_has_one_and_says_so_either_way()
    {
        _online.AnswerEverythingElse();
        // With an empty token the login is still logged, but no registration request may go out.
        _manager.pushToken = string.Empty;
        _manager.OnLoginSuccess(new LoginResult());
        Assert.Empty(_online.Sent(ClientOperations.AndroidDevicePushNotificationRegistration));
        Assert.Equal("Register for push!", _online.Lines[^1]);

        _online.LogIn();
        _manager.OnTokenReceived("token-1");
        _manager.OnLoginSuccess(new LoginResult());
        Game.Step();

        // Single also rules out a duplicate: the token's arrival and the login handler together
        // must lead to one request.
        var sent = Assert.Single(_online.Sent(ClientOperations.AndroidDevicePushNotificationRegistration))
            .Read<Backend.Contracts.Push.AndroidDevicePushNotificationRegistrationRequest>();
        Assert.Equal(("token-1", true, NotificationManager.ConfirmationMessage), (sent.DeviceToken, sent.SendPushNotificationConfirmation, sent.ConfirmationMessage));
        Assert.Contains("PlayFab: Push Registration Successful", _online.Lines);
        // The token goes to the backend but must not appear in the log.
        Assert.DoesNotContain(_online.Lines, l => l.Contains("token-1", StringComparison.Ordinal));
    }

    [Fact]
    public void Logged_in_the_outbox_is_read_right_after_the_login_then_every_half_minute_and_each_message_comes_up_as_a_toast()
    {
        var fetches = 0;
        // Each answer carries a new id and title, so a second poll can be told apart from the
        // first message shown again.
        _online.Transport.SetHandler(ClientOperations.GetPushMessages, _ => ScriptedAnswer.Success(new GetPushMessagesResult
        {
            Messages = [new PushMessage { MessageId = ++fetches, Title = "Message " + fetches, Created = DateTime.UnixEpoch }],
        }));
        // A whole poll period passes without a login first, to show that polling depends on being
        // logged in and not just on time.
        Seconds(PushMessaging.PollSeconds);
        Assert.Empty(_online.Sent(ClientOperations.GetPushMessages));

        _online.LogIn();
        Game.Step();
        Assert.Single(_online.Sent(ClientOperations.GetPushMessages));
        Assert.Equal(("Message 1", true), (_toast.notificationMessage!.Content, ToastShown));

        // The period is counted in frames at 60 a second. For 30 seconds this is 1798 frames,
        // which stops just short of the next poll, and the two frames after it cross the boundary.
        Game.Step((int)(PushMessaging.PollSeconds * 60f) - 2);
        Assert.Single(_online.Sent(ClientOperations.GetPushMessages));
        Game.Step(2);
        Assert.Equal(2, _online.Sent(ClientOperations.GetPushMessages).Count);
        Assert.Equal("Message 2", _toast.notificationMessage.Content);
    }

    public void Dispose() => _online.Dispose();
}
