/*
 * Sends registrations that must fail to a shared test backend and checks that each gets the error
 * code for its cause. The theory takes its rows from InvalidFields and covers malformed input; the
 * other test covers values that clash with stored accounts. Players are created anew for each
 * case, but the database lives as long as the class, so stored names must be unique to their test.
 */
using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Account;

/// <summary>Adding user name, e-mail and password to an account: the refusals and their codes.</summary>
public class RegistrationTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private readonly BackendClient _client = backend.Client;

    /// <summary>
    /// Each row has one bad field and two good ones, so the expected code can have only one cause.
    /// The lengths sit just outside what is allowed: 2 and 21 characters for the user name, 5 and
    /// 101 for the password. It is static because xUnit reads it by name without an instance of the
    /// class.
    /// </summary>
    public static TheoryData<string?, string?, string?, int> InvalidFields => new()
    {
        { "ab", "ok@example.org", "password", ErrorCodes.InvalidUsername },
        { "has space", "ok@example.org", "password", ErrorCodes.InvalidUsername },
        { new string('u', 21), "ok@example.org", "password", ErrorCodes.InvalidUsername },
        { null, "ok@example.org", "password", ErrorCodes.InvalidUsername },
        { "pilot_1", "not-an-address", "password", ErrorCodes.InvalidEmailAddress },
        { "pilot_1", "a@b", "password", ErrorCodes.InvalidEmailAddress },
        { "pilot_1", null, "password", ErrorCodes.InvalidEmailAddress },
        { "pilot_1", "ok@example.org", "12345", ErrorCodes.InvalidPassword },
        { "pilot_1", "ok@example.org", new string('p', 101), ErrorCodes.InvalidPassword },
        { "pilot_1", "ok@example.org", null, ErrorCodes.InvalidPassword },
    };

    [SkippableTheory]
    [MemberData(nameof(InvalidFields))]
    public async Task Invalid_fields_are_refused_with_their_code_and_nothing_is_stored(string? username, string? email, string? password, int errorCode)
    {
        var ticket = await _client.NewPlayerAsync();
        (await _client.CallAsync(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = username, Email = email, Password = password }, ticket))
            .AssertError(HttpStatusCode.BadRequest, errorCode);
        // The address is the same in many rows, so a row that was wrongly stored would also fail
        // the rows after it.
        Assert.Equal(0, backend.Scalar("SELECT COUNT(*) FROM players WHERE email = 'ok@example.org'"));
    }

    [SkippableFact]
    public async Task Taken_names_and_addresses_and_a_second_registration_are_refused()
    {
        var first = await _client.NewPlayerAsync();
        // The name has 3 + 10 = 13 characters; the prefixes below make it 14, which stays under
        // the refused 21, so no attempt fails for its length.
        var name = "reg" + Guid.NewGuid().ToString("N")[..10];
        var email = $"{name}@example.org";
        await _client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = name, Email = email, Password = "password" }, first);

        // Each attempt clashes in one respect: the first reuses only the name, the second only the
        // address. The third has both fresh but comes from an account that is already registered,
        // and so gets DuplicateUsername.
        var second = await _client.NewPlayerAsync();
        // User names are unique regardless of case; addresses too.
        (await _client.CallAsync(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = name.ToUpperInvariant(), Email = "x" + email, Password = "password" }, second))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.UsernameNotAvailable);
        (await _client.CallAsync(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "x" + name, Email = email.ToUpperInvariant(), Password = "password" }, second))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.EmailAddressNotAvailable);
        (await _client.CallAsync(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "y" + name, Email = "y" + email, Password = "password" }, first))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.DuplicateUsername);

        // The refused attempts left the second account as it was: it can still register.
        await _client.CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "z" + name, Email = "z" + email, Password = "password" }, second);
    }
}
