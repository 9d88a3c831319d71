using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Account;

/// <summary>Display names: 3 to 25 characters of clean text, unique in the title regardless of case.</summary>
public sealed class DisplayNameTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private readonly BackendClient _client = backend.Client;

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(14)]
    [InlineData(25)]
    public async Task Names_of_3_to_25_characters_are_accepted_and_returned_at_login(int length)
    {
        var device = "device-" + Guid.NewGuid();
        var login = await _client.LoginDeviceAsync(device);
        var name = Unique(length);
        var result = await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, login.SessionTicket);
        Assert.Equal(name, result.DisplayName);
        Assert.Equal(name, (await _client.LoginDeviceAsync(device, profileAndTitleData: true)).InfoResultPayload!.PlayerProfile!.DisplayName);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz")]
    [InlineData(" leading")]
    [InlineData("trailing ")]
    [InlineData("tab\tinside")]
    [InlineData("null\u0000byte")]
    [InlineData("bidi\u202Eoverride")]
    [InlineData("zero\u200Bwidth")]
    [InlineData("lone\uD800half")]
    public async Task Other_names_are_refused_and_the_old_name_stays(string? name)
    {
        var device = "device-" + Guid.NewGuid();
        var login = await _client.LoginDeviceAsync(device);
        var kept = Unique(10);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = kept }, login.SessionTicket);

        // Written by hand: a lone surrogate cannot pass through the serializer.
        var body = name is null ? "{}" : "{\"DisplayName\":\"" + Escape(name) + "\"}";
        (await _client.CallAsync(ClientOperations.UpdateUserTitleDisplayName, body, login.SessionTicket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        Assert.Equal(kept, (await _client.LoginDeviceAsync(device, profileAndTitleData: true)).InfoResultPayload!.PlayerProfile!.DisplayName);
    }

    [Fact]
    public async Task A_name_is_held_by_one_player_until_that_player_changes_it()
    {
        var first = await _client.NewPlayerAsync();
        var second = await _client.NewPlayerAsync();
        var name = Unique(12);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, first);

        foreach (var taken in new[] { name, name.ToUpperInvariant(), name.ToLowerInvariant() })
        {
            (await _client.CallAsync(ClientOperations.UpdateUserTitleDisplayName, new UpdateUserTitleDisplayNameRequest { DisplayName = taken }, second))
                .AssertError(HttpStatusCode.BadRequest, ErrorCodes.NameNotAvailable);
        }
        // Setting one's own name again is fine, and renaming frees the old one.
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, first);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = Unique(12) }, first);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, second);
    }

    [Fact]
    public async Task A_name_that_looks_like_SQL_is_stored_as_it_stands()
    {
        var ticket = await _client.NewPlayerAsync();
        const string name = "x'); DROP TABLE players--";
        Assert.True(name.Length <= 25);
        var result = await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ticket);
        Assert.Equal(name, result.DisplayName);
        Assert.Equal(1, backend.Scalar("SELECT COUNT(*) FROM players WHERE display_name = 'x''); DROP TABLE players--'"));
        Assert.True(backend.Scalar("SELECT COUNT(*) FROM players") > 1);
    }

    private static string Unique(int length)
    {
        var text = "N" + Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
        return text[..length];
    }

    private static string Escape(string text)
    {
        var escaped = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (c < ' ' || c > '~')
                escaped.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else
                escaped.Append(c);
        }
        return escaped.ToString();
    }
}
