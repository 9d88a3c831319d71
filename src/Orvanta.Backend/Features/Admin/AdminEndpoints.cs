/*
 * Maps the admin operations to HTTP POST routes and translates between wire requests and
 * AdminActions. A request passes the secret filter first, then its handler reads the body, calls
 * the action and wraps the result in the common response envelope. Input rules live in
 * AdminActions, so the handlers pass fields on unchecked.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.TitleData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Admin;

internal static class AdminEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        // The filter sits on the group, so a route mapped on admin is covered by it, while one
        // mapped on app directly would not be. It runs before the handler, so the body is not read
        // for a refused secret.
        var admin = app.MapGroup(AdminOperations.RoutePrefix.TrimEnd('/')).AddEndpointFilter<AdminSecretFilter>();
        admin.MapPost(AdminOperations.SetTitleData, SetTitleData);
        admin.MapPost(AdminOperations.GetTitleData, GetTitleData);
        admin.MapPost(AdminOperations.SendPushMessage, SendPushMessage);
    }

    private static async Task<JsonHttpResult<ApiResponse<SetTitleDataResult>>> SetTitleData(HttpContext context, AdminActions actions)
    {
        var request = await RequestBody.ReadAsync<SetTitleDataRequest>(context);
        await actions.SetTitleDataAsync(request.Key, request.Value, context.RequestAborted);
        return Api.Ok(new SetTitleDataResult());
    }

    private static async Task<JsonHttpResult<ApiResponse<GetTitleDataResult>>> GetTitleData(HttpContext context, AdminActions actions)
    {
        var request = await RequestBody.ReadAsync<GetTitleDataRequest>(context);
        return Api.Ok(new GetTitleDataResult { Data = actions.GetTitleData(request.Keys) });
    }

    private static async Task<JsonHttpResult<ApiResponse<SendPushMessageResult>>> SendPushMessage(HttpContext context, AdminActions actions)
    {
        var request = await RequestBody.ReadAsync<SendPushMessageRequest>(context);
        var id = await actions.SendPushAsync(request.PlayFabId, request.Title, request.Body, context.RequestAborted);
        return Api.Ok(new SendPushMessageResult { MessageId = id });
    }
}
