using System.Text.Json;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Platform.Messaging;

namespace Orvanta.Game.Telemetry;

/// <summary>
/// Push messages, the rotating notification label and toasts. Registers this installation's
/// push token with the backend after each login, shows every push notice as a toast, and rotates
/// the remote configuration's messages through the label named <see cref="NotificationTextName"/>.
/// Lives across scenes.
/// </summary>
public class NotificationManager : Singleton<NotificationManager>
{
    public const string NotificationTextName = "NotificationText";
    public const string ConfirmationMessage = "Push notifications registered successfully";

    /// <summary>How long the phone-style toast of <see cref="ShowToast"/> stays, in seconds.</summary>
    public const float LongToastSeconds = 3.5f;

    public string pushToken = string.Empty;
    public string lastMsg = string.Empty;
    public string toastString = string.Empty;
    public string input = string.Empty;
    public List<string> lables = [];
    public int lableCounter;
    public int lableRefreshRate = 30;
    public Text? MessagesPanelText;

    private AccountSyncFollower? _sync;
    private PushMessaging? _messaging;

    /// <summary>The one way to show the player a short message: in the notification label and as a toast.</summary>
    public static void ShowToastOnUiThread(string toastString)
    {
        ArgumentNullException.ThrowIfNull(toastString);
        // Looked up in the running world each time: a toast is rare, and a manager kept from an
        // earlier world (a test's, say) must never swallow it.
        var scenes = Runtime.Current?.Scenes;
        var manager = scenes?.FindFirst<NotificationManager>();
        if (manager != null)
        {
            manager.ShowNotification(toastString);
        }
        var toast = scenes?.FindFirst<NotificationUI>();
        if (toast != null)
        {
            toast.ShowToast(toastString);
        }
        else
        {
            // A screen without a toast panel (the showroom) still shows the message.
            Runtime.Current?.Bridge.ShowToast(toastString, NotificationUI.DefaultToastDuration);
        }
    }

    /// <summary>No phone platform on the desktop: there is no API level to read.</summary>
    public static int getSDKInt() => throw new PlatformNotSupportedException("The desktop has no Android API level.");

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }

    protected override void OnFirstFrame()
    {
        SceneObject.KeepAcrossSceneLoads();
        _messaging = PushMessaging.Current;
        _messaging.TokenReceived += OnTokenReceived;
        _messaging.MessageReceived += OnMessageReceived;
        PlayFabAuthService.OnLoginSuccess += OnLoginSuccess;
        _messaging.Connect(GameBackend.Current);
        MessagesPanelText = FindLabel();
        _sync = new AccountSyncFollower(NotifiactionsUpdated);
        _sync.Follow();
    }

    protected override void OnFrame() => _sync?.Follow();

    protected override void OnDestroyed()
    {
        _sync?.Stop();
        if (_messaging is not null)
        {
            _messaging.TokenReceived -= OnTokenReceived;
            _messaging.MessageReceived -= OnMessageReceived;
        }
        PlayFabAuthService.OnLoginSuccess -= OnLoginSuccess;
        base.OnDestroyed();
    }

    /// <summary>The phone's own toast of <see cref="toastString"/>, through the platform bridge.</summary>
    public void ShowToast()
    {
        EngineConsole.Info(SceneObject.Name + ": Running on UI thread");
        Runtime.Require().Bridge.ShowToast(toastString, LongToastSeconds);
    }

    public void OnTokenReceived(string token)
    {
        EngineConsole.Info("PlayFab: Received Registration Token");
        pushToken = token;
    }

    public void OnLoginSuccess(LoginResult result)
    {
        RegisterForPush();
        EngineConsole.Info("Register for push!");
    }

    public void RegisterForPush()
    {
        if (pushToken.Length == 0)
        {
            return;
        }
        GameBackend.Current.AndroidDevicePushNotificationRegistration(new AndroidDevicePushNotificationRegistrationRequest
        {
            DeviceToken = pushToken,
            SendPushNotificationConfirmation = true,
            ConfirmationMessage = ConfirmationMessage,
        }, OnPlayFabPushRegistered, static error => EngineConsole.Info(error.ErrorMessage));
    }

    public void OnPlayFabPushRegistered(AndroidDevicePushNotificationRegistrationResult result) =>
        EngineConsole.Info("PlayFab: Push Registration Successful");

    /// <summary>A data part is kept in <see cref="lastMsg"/>; a notice part replaces it with its title and shows it. The body is not shown.</summary>
    public void OnMessageReceived(IncomingPush message)
    {
        EngineConsole.Info("PlayFab: Received a new message from: " + message.From);
        lastMsg = string.Empty;
        if (message.Data is { } data)
        {
            lastMsg += "DATA: " + JsonSerializer.Serialize(data, WireJson.Options) + "\n";
            EngineConsole.Info("PlayFab: Received a message with data:");
        }
        if (message.Notification is not { } notice)
        {
            return;
        }
        EngineConsole.Info("PlayFab: Received a notification:");
        lastMsg = notice.Title ?? string.Empty;
        ShowToastOnUiThread(lastMsg);
    }

    /// <summary>After an account sync: an active section (re)starts the rotation; any other clears the label.</summary>
    public void NotifiactionsUpdated()
    {
        var section = DynamicData.Config?.Notifications;
        if (section is not { active: true })
        {
            if (Label() is { } label)
            {
                label.Content = string.Empty;
            }
            return;
        }
        lableRefreshRate = section.refresh_interval;
        lables = [];
        if (section.messages?.common is { } common)
        {
            lables.AddRange(common);
        }
        if (section.messages?.android is { } android)
        {
            lables.AddRange(android);
        }
        CancelInvoke(nameof(UpdateLable));
        if (lableRefreshRate > 0)
        {
            UpdateLable();
            InvokeRepeating(nameof(UpdateLable), lableRefreshRate, lableRefreshRate);
        }
    }

    /// <summary>One step of the rotation: the next message, back to the first after the last.</summary>
    public void UpdateLable()
    {
        if (lables.Count == 0)
        {
            return;
        }
        if (lableCounter >= lables.Count)
        {
            lableCounter = 0;
        }
        if (Label() is { } label)
        {
            label.Content = lables[lableCounter];
        }
        lableCounter++;
        if (lableCounter % lables.Count == 0)
        {
            lableCounter = 0;
        }
    }

    /// <summary>Shows one message in the label for two periods, then the rotation goes on.</summary>
    public void ShowNotification(string message)
    {
        CancelInvoke(nameof(UpdateLable));
        if (MessagesPanelText != null)
        {
            MessagesPanelText.Content = message;
        }
        else
        {
            MessagesPanelText = FindLabel();
        }
        if (lableRefreshRate > 0)
        {
            InvokeRepeating(nameof(UpdateLable), 2f * lableRefreshRate, lableRefreshRate);
        }
    }

    /// <summary>The label, found again when the scene that held it has been replaced.</summary>
    private Text? Label()
    {
        if (MessagesPanelText == null)
        {
            MessagesPanelText = FindLabel();
        }
        return MessagesPanelText;
    }

    private static Text? FindLabel() => Runtime.Require().Scenes.FindObject(NotificationTextName)?.GetComponent<Text>();
}
