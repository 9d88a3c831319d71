using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Engine.Hosting;
using Orvanta.Platform.Backend;

namespace Orvanta.Platform.Messaging;

/// <summary>
/// The desktop's push messaging service, one per running world. It gives this installation one
/// push token (made on first use and kept in the credential store, never logged) and, while the
/// backend client is logged in, fetches the player's messages from the backend's push outbox:
/// right after each login, then every <see cref="PollSeconds"/> of real (unscaled) time. Tokens
/// and messages reach the app on the main thread.
/// </summary>
public sealed class PushMessaging : IFrameSystem
{
    public const float PollSeconds = 30f;
    public const int PageSize = 20;
    public const string TokenKey = "PushToken";

    /// <summary>The sender every message of the game's backend carries.</summary>
    public const string BackendSender = "orvanta-backend";

    private static readonly ConditionalWeakTable<Runtime, PushMessaging> s_services = new();

    private readonly Runtime _world;
    private BackendClient? _client;
    private float _sincePoll;
    private bool _polling;
    private bool _tokenSent;

    private PushMessaging(Runtime world)
    {
        _world = world;
        world.AddSystem(FramePhase.AfterLateFrame, this);
    }

    public static PushMessaging Current => Of(Runtime.Require());

    public static PushMessaging Of(Runtime world) => s_services.GetValue(world, static w => new PushMessaging(w));

    /// <summary>Raised once per start with this installation's token.</summary>
    public event Action<string>? TokenReceived;

    public event Action<IncomingPush>? MessageReceived;

    /// <summary>This installation's token; the same on every start.</summary>
    public string Token
    {
        get
        {
            var credentials = _world.Credentials;
            var token = credentials.GetString(TokenKey, string.Empty);
            if (token.Length == 0)
            {
                token = RandomNumberGenerator.GetHexString(64, lowercase: true);
                credentials.SetString(TokenKey, token);
                credentials.Save();
            }
            return token;
        }
    }

    /// <summary>Starts the service on the game's backend client; the token follows on the main thread.</summary>
    public void Connect(BackendClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (ReferenceEquals(_client, client))
        {
            return;
        }
        if (_client is not null)
        {
            _client.LoggedIn -= OnLoggedIn;
        }
        _client = client;
        client.LoggedIn += OnLoggedIn;
        if (!_tokenSent)
        {
            _tokenSent = true;
            var token = Token;
            _world.MainThread.Post(() => TokenReceived?.Invoke(token));
        }
    }

    public void RunPhase(Runtime world)
    {
        if (_client is null || !_client.IsClientLoggedIn())
        {
            _sincePoll = 0f;
            return;
        }
        _sincePoll += world.GameTime.RealDeltaTime;
        if (_sincePoll >= PollSeconds)
        {
            Poll();
        }
    }

    private void OnLoggedIn() => Poll();

    private void Poll()
    {
        _sincePoll = 0f;
        if (_polling || _client is null)
        {
            return;
        }
        _polling = true;
        _client.GetPushMessages(new GetPushMessagesRequest { MaxResultsCount = PageSize }, Deliver, error =>
        {
            _polling = false;
            _world.Logs.Info("Push messages could not be fetched: " + error.ErrorMessage);
        });
    }

    private void Deliver(GetPushMessagesResult result)
    {
        _polling = false;
        foreach (var message in result.Messages)
        {
            var data = new Dictionary<string, string>
            {
                ["message_id"] = message.MessageId.ToString(CultureInfo.InvariantCulture),
                ["sent"] = message.Created.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture),
            };
            MessageReceived?.Invoke(new IncomingPush(BackendSender, data, new PushNotice(message.Title, message.Body)));
        }
        // A full page means more wait: fetch the rest now rather than in half a minute.
        if (result.Messages.Count >= PageSize)
        {
            Poll();
        }
    }
}
