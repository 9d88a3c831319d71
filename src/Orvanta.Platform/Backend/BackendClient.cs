using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Platform.Backend;

/// <summary>
/// The game's door to the backend. Every operation takes a request and two optional handlers;
/// exactly one of them runs later, on the main thread between frames (through the
/// <see cref="MainThreadQueue"/>), never inside the call. Nothing throws to the caller: bad
/// requests, refusals, network failures and unreadable answers all arrive as a
/// <see cref="BackendError"/>. Answers are delivered in the order they arrive, so calls in flight
/// together may come back in any order. The session ticket of the last login lives in memory only;
/// an answer that says it expired drops it, so <see cref="IsClientLoggedIn"/> turns false and the
/// game logs in again.
/// </summary>
public sealed class BackendClient : IDisposable
{
    /// <summary>The refusal of every non-login operation before a login.</summary>
    public const string NotLoggedInMessage = "Must be logged in to call this method";

    private readonly IBackendTransport _transport;
    private readonly MainThreadQueue _mainThread;
    private readonly DebugConsole? _console;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly ConcurrentDictionary<Task, byte> _inFlight = new();
    private volatile string? _sessionTicket;
    private volatile string _playFabId = "";

    /// <param name="transport">Carries the requests; not owned.</param>
    /// <param name="mainThread">Where answers wait for the main thread.</param>
    /// <param name="console">Where failing handlers are reported; the running world's console when absent.</param>
    public BackendClient(IBackendTransport transport, MainThreadQueue mainThread, DebugConsole? console = null)
    {
        ArgumentNullException.ThrowIfNull(transport);
        ArgumentNullException.ThrowIfNull(mainThread);
        _transport = transport;
        _mainThread = mainThread;
        _console = console;
    }

    /// <summary>The backend title id; filled into login requests that carry none.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>The backend id of the logged-in player; empty before a login.</summary>
    public string PlayFabId => _playFabId;

    /// <summary>Raised on the main thread after each successful login, once its own handler has run.</summary>
    public event Action? LoggedIn;

    /// <summary>Requests sent whose answer has not been queued for the main thread yet.</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>True once a login succeeded (its answer was delivered) and until the credentials are dropped.</summary>
    public bool IsClientLoggedIn() => !string.IsNullOrEmpty(_sessionTicket);

    /// <summary>
    /// Drops the session ticket and player id; later calls are refused until the next login. A login
    /// already on its way still logs in when its answer arrives.
    /// </summary>
    public void ForgetAllCredentials()
    {
        _sessionTicket = null;
        _playFabId = "";
    }

    /// <summary>Completes when every request sent so far has its answer queued on the main thread.</summary>
    public Task WhenIdleAsync() => Task.WhenAll(_inFlight.Keys);

    public void LoginWithAndroidDeviceID(LoginWithAndroidDeviceIDRequest request, Action<LoginResult>? onSuccess,
        Action<BackendError>? onError) =>
        Login(ClientOperations.LoginWithAndroidDeviceID, request, request?.TitleId,
            static (r, title) => r with { TitleId = title }, onSuccess, onError);

    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult>? onSuccess,
        Action<BackendError>? onError) =>
        Login(ClientOperations.LoginWithCustomID, request, request?.TitleId,
            static (r, title) => r with { TitleId = title }, onSuccess, onError);

    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult>? onSuccess,
        Action<BackendError>? onError) =>
        Login(ClientOperations.LoginWithEmailAddress, request, request?.TitleId,
            static (r, title) => r with { TitleId = title }, onSuccess, onError);

    public void LinkCustomID(LinkCustomIDRequest request, Action<LinkCustomIDResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.LinkCustomID, request, isLogin: false, onSuccess, onError);

    public void AddUsernamePassword(AddUsernamePasswordRequest request, Action<AddUsernamePasswordResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.AddUsernamePassword, request, isLogin: false, onSuccess, onError);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request,
        Action<UpdateUserTitleDisplayNameResult>? onSuccess, Action<BackendError>? onError) =>
        Send(ClientOperations.UpdateUserTitleDisplayName, request, isLogin: false, onSuccess, onError);

    public void UnlinkAndroidDeviceID(UnlinkAndroidDeviceIDRequest request, Action<UnlinkAndroidDeviceIDResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.UnlinkAndroidDeviceID, request, isLogin: false, onSuccess, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.UpdatePlayerStatistics, request, isLogin: false, onSuccess, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.GetLeaderboard, request, isLogin: false, onSuccess, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request,
        Action<GetLeaderboardAroundPlayerResult>? onSuccess, Action<BackendError>? onError) =>
        Send(ClientOperations.GetLeaderboardAroundPlayer, request, isLogin: false, onSuccess, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.UpdateUserData, request, isLogin: false, onSuccess, onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.GetUserData, request, isLogin: false, onSuccess, onError);

    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.ExecuteCloudScript, request, isLogin: false, onSuccess, onError);

    public void WritePlayerEvent(WriteClientPlayerEventRequest request, Action<WriteEventResponse>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.WritePlayerEvent, request, isLogin: false, onSuccess, onError);

    public void AndroidDevicePushNotificationRegistration(AndroidDevicePushNotificationRegistrationRequest request,
        Action<AndroidDevicePushNotificationRegistrationResult>? onSuccess, Action<BackendError>? onError) =>
        Send(ClientOperations.AndroidDevicePushNotificationRegistration, request, isLogin: false, onSuccess, onError);

    public void GetPushMessages(GetPushMessagesRequest request, Action<GetPushMessagesResult>? onSuccess,
        Action<BackendError>? onError) =>
        Send(ClientOperations.GetPushMessages, request, isLogin: false, onSuccess, onError);

    /// <summary>Stops delivering: answers still on their way are dropped. The transport is not disposed.</summary>
    public void Dispose()
    {
        if (!_shutdown.IsCancellationRequested)
        {
            _shutdown.Cancel();
        }
    }

    private void Login<TRequest>(string operation, TRequest? request, string? requestTitleId,
        Func<TRequest, string, TRequest> withTitle, Action<LoginResult>? onSuccess, Action<BackendError>? onError)
        where TRequest : class
    {
        if (request is not null && string.IsNullOrEmpty(requestTitleId))
        {
            if (string.IsNullOrEmpty(TitleId))
            {
                Refuse(operation, ErrorCodes.InvalidParams, "TitleId is required: set the backend client's title id.", onError);
                return;
            }
            request = withTitle(request, TitleId);
        }
        Send(operation, request, isLogin: true, onSuccess, onError);
    }

    private void Send<TRequest, TResult>(string operation, TRequest? request, bool isLogin, Action<TResult>? onSuccess,
        Action<BackendError>? onError)
        where TRequest : class
        where TResult : class
    {
        if (_shutdown.IsCancellationRequested)
        {
            return;
        }
        if (request is null)
        {
            Refuse(operation, ErrorCodes.InvalidParams, $"The {operation} request is missing.", onError);
            return;
        }
        string? ticket = null;
        if (!isLogin)
        {
            ticket = _sessionTicket;
            if (string.IsNullOrEmpty(ticket))
            {
                Refuse(operation, ErrorCodes.NotAuthenticated, NotLoggedInMessage, onError);
                return;
            }
        }

        string body;
        try
        {
            body = JsonSerializer.Serialize(request, WireJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Refuse(operation, ErrorCodes.InvalidParams, $"The {operation} request cannot be written as JSON: {e.Message}", onError);
            return;
        }

        var call = new PendingCall<TResult>(this, operation, ticket, isLogin, onSuccess, onError);
        Track(call.Start(body));
    }

    private void Track(Task task)
    {
        if (task.IsCompleted)
        {
            return;
        }
        _inFlight.TryAdd(task, 0);
        task.ContinueWith(static (done, state) => ((ConcurrentDictionary<Task, byte>)state!).TryRemove(done, out _),
            _inFlight, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Refuse(string operation, int code, string message, Action<BackendError>? onError)
    {
        var error = AnswerReader.Fail(operation, code, message, 0);
        _mainThread.Post(() =>
        {
            if (!_shutdown.IsCancellationRequested)
            {
                RunHandler(operation, "error", onError, error);
            }
        });
    }

    private void RunHandler<T>(string operation, string kind, Action<T>? handler, T value)
    {
        if (handler is null)
        {
            return;
        }
        try
        {
            handler(value);
        }
        catch (Exception e)
        {
            var text = $"The {kind} handler of backend operation {operation} failed: {e}";
            if (_console is not null)
            {
                _console.Error(text);
            }
            else
            {
                EngineConsole.Error(text);
            }
        }
    }

    /// <summary>One request on its way: sends it, reads the answer off the main thread, then queues the delivery.</summary>
    private sealed class PendingCall<TResult>(BackendClient client, string operation, string? ticket, bool isLogin,
        Action<TResult>? onSuccess, Action<BackendError>? onError)
        where TResult : class
    {
        private TResult? _result;
        private BackendError? _error;

        /// <summary>
        /// Sends the request. The answer is read by a continuation that runs inline where the
        /// transport completes (not through an await, which a synchronization context could
        /// defer), so a transport that answers inside a frame has its answer queued in that frame.
        /// </summary>
        public Task Start(string body)
        {
            Task<TransportResponse> sending;
            try
            {
                sending = client._transport.SendAsync(operation, body, ticket, client._shutdown.Token);
            }
            catch (Exception e)
            {
                Complete(TransportResponse.Failed(TransportOutcome.ConnectionFailed, $"The backend transport failed: {e.Message}"));
                return Task.CompletedTask;
            }
            if (sending.IsCompleted)
            {
                Complete(OutcomeOf(sending));
                return Task.CompletedTask;
            }
            return sending.ContinueWith(static (done, state) => ((PendingCall<TResult>)state!).Complete(OutcomeOf(done)), this,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "Only a task that has run to completion is read, so nothing waits.")]
        private static TransportResponse OutcomeOf(Task<TransportResponse> done) => done.Status switch
        {
            TaskStatus.RanToCompletion => done.GetAwaiter().GetResult()
                ?? TransportResponse.Failed(TransportOutcome.ConnectionFailed, "The backend transport gave no answer."),
            TaskStatus.Canceled => TransportResponse.Failed(TransportOutcome.Cancelled, "The request was cancelled."),
            _ => TransportResponse.Failed(TransportOutcome.ConnectionFailed,
                $"The backend transport failed: {done.Exception?.GetBaseException().Message}"),
        };

        private void Complete(TransportResponse response)
        {
            if (client._shutdown.IsCancellationRequested)
            {
                return;
            }
            _error = AnswerReader.Read(operation, response, out _result);
            if (_error is null && isLogin && _result is LoginResult { SessionTicket.Length: 0 })
            {
                _error = AnswerReader.Fail(operation, ClientErrorCodes.BadServerAnswer,
                    $"The backend's answer to {operation} carries no session ticket.", response.HttpCode);
                _result = null;
            }
            client._mainThread.Post(Deliver);
        }

        private void Deliver()
        {
            if (client._shutdown.IsCancellationRequested)
            {
                return;
            }
            if (_error is not null)
            {
                // An expired or revoked ticket is useless: drop it so the game sees it is logged out and logs in again.
                if (_error.ErrorCode == ErrorCodes.InvalidSessionTicket && ticket is not null && ticket == client._sessionTicket)
                {
                    client.ForgetAllCredentials();
                }
                client.RunHandler(operation, "error", onError, _error);
                return;
            }
            if (_result is LoginResult login)
            {
                client._sessionTicket = login.SessionTicket;
                client._playFabId = login.PlayFabId;
            }
            client.RunHandler(operation, "success", onSuccess, _result!);
            if (_result is LoginResult && client.LoggedIn is { } loggedIn)
            {
                client.RunHandler<Action>(operation, "logged-in", static raise => raise(), loggedIn);
            }
        }
    }
}
