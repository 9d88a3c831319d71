/*
 * Turns three login calls into work for LoginService. Each handler reads the body, checks its
 * fields, derives a country from the locale and only then calls the service, so the field checks
 * come before any throttle, hash or database work. The device and custom-id handlers share one
 * service method and differ in the kind they pass; e-mail has its own.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Login;

/// <summary>The login operations: the only client calls that need no session ticket.</summary>
internal static class LoginEndpoints
{
    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost(ClientOperations.LoginWithAndroidDeviceID, LoginWithAndroidDeviceID);
        client.MapPost(ClientOperations.LoginWithCustomID, LoginWithCustomID);
        client.MapPost(ClientOperations.LoginWithEmailAddress, LoginWithEmailAddress);
    }

    private static async Task<JsonHttpResult<ApiResponse<LoginResult>>> LoginWithAndroidDeviceID(HttpContext context, LoginService logins)
    {
        var request = await RequestBody.ReadAsync<LoginWithAndroidDeviceIDRequest>(context);
        FieldRules.TitleId(request.TitleId);
        var deviceId = FieldRules.Identifier(request.AndroidDeviceId, "AndroidDeviceId");
        // Device and OS texts are only checked here; neither is handed on to the service.
        FieldRules.OptionalText(request.AndroidDevice, "AndroidDevice", 100);
        FieldRules.OptionalText(request.OS, "OS", 100);
        var country = FieldRules.CountryFromLocale(request.Locale);
        InfoRequestRules.Check(request.InfoRequestParameters);
        // A missing CreateAccount counts as false, so an id without an account is then refused and
        // no account is made.
        return Api.Ok(await logins.WithLinkedIdAsync(context, LinkedIdKind.AndroidDevice, deviceId,
            request.CreateAccount ?? false, country, request.InfoRequestParameters));
    }

    private static async Task<JsonHttpResult<ApiResponse<LoginResult>>> LoginWithCustomID(HttpContext context, LoginService logins)
    {
        var request = await RequestBody.ReadAsync<LoginWithCustomIDRequest>(context);
        FieldRules.TitleId(request.TitleId);
        var customId = FieldRules.Identifier(request.CustomId, "CustomId");
        var country = FieldRules.CountryFromLocale(request.Locale);
        InfoRequestRules.Check(request.InfoRequestParameters);
        // The kind goes into the lookup along with the id, so a custom id is looked up as a custom
        // id even if its text equals some device id.
        return Api.Ok(await logins.WithLinkedIdAsync(context, LinkedIdKind.Custom, customId,
            request.CreateAccount ?? false, country, request.InfoRequestParameters));
    }

    /// <summary>
    /// There is no create flag here: an unknown address ends in the same refusal as a wrong
    /// password.
    /// </summary>
    private static async Task<JsonHttpResult<ApiResponse<LoginResult>>> LoginWithEmailAddress(HttpContext context, LoginService logins)
    {
        var request = await RequestBody.ReadAsync<LoginWithEmailAddressRequest>(context);
        FieldRules.TitleId(request.TitleId);
        var email = FieldRules.Email(request.Email);
        var password = FieldRules.LoginPassword(request.Password);
        var country = FieldRules.CountryFromLocale(request.Locale);
        InfoRequestRules.Check(request.InfoRequestParameters);
        return Api.Ok(await logins.WithEmailAsync(context, email, password, country, request.InfoRequestParameters));
    }
}
