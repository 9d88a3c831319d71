/*
 * Drives the display name operation of a test backend through its client and checks which names
 * are accepted, refused or treated as already taken. Each test logs in fresh players, sends an
 * update with a session ticket and checks the reply; some then read the stored name back through
 * another login or a query. One backend and its database serve the whole class, so a name stored
 * by one case is still held during the next. Unique and the random digit suffixes keep the cases
 * from colliding, and Escape builds the JSON for names that must reach the server exactly as
 * written.
 */
using System.Net;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Account;

/// <summary>Display names: 3 to 25 characters of clean text, unique in the title regardless of case.</summary>
public class DisplayNameTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private readonly BackendClient _client = backend.Client;

    /// <summary>
    /// 3 and 25 are the two ends of the allowed range, so a bound that is off by one fails here;
    /// the refusals below cover 2 and 26.
    /// </summary>
    [SkippableTheory]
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
        // Another login on the same device reads the name from the account, so an update that
        // merely echoed its input would fail here. The profile is in the payload because
        // profileAndTitleData asks for it.
        Assert.Equal(name, (await _client.LoginDeviceAsync(device, profileAndTitleData: true)).InfoResultPayload!.PlayerProfile!.DisplayName);
    }

    /// <summary>
    /// The rows cover a missing name, 2 and 26 letters, spaces at either end, control, invisible
    /// and blank-looking characters, stacked combining marks, and Latin words with one Cyrillic or
    /// Greek letter, such as "Pilot" with a Cyrillic o. They must all give the same code,
    /// InvalidParams.
    /// </summary>
    [SkippableTheory]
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
    [InlineData("\u3164\u3164\u3164")]
    [InlineData("\u2800\u2800\u2800")]
    [InlineData("ab\u3164c")]
    [InlineData("\u0301\u0301\u0301\u0301")]
    [InlineData("Zalgo\u0301\u0302\u0303\u0304")]
    [InlineData("no\u00A0break")]
    [InlineData("wide\u3000space")]
    [InlineData("soft\u00ADhyphen")]
    [InlineData("Pil\u043Et")]
    [InlineData("\u0410dmin")]
    [InlineData("\u03A1ilot")]
    public async Task Other_names_are_refused_and_the_old_name_stays(string? name)
    {
        var device = "device-" + Guid.NewGuid();
        var login = await _client.LoginDeviceAsync(device);
        // A valid name is stored first, so the last assertion can tell an untouched name from one
        // that was cleared or overwritten.
        var kept = Unique(10);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = kept }, login.SessionTicket);

        // Written by hand: a lone surrogate cannot pass through the serializer.
        var body = name is null ? "{}" : "{\"DisplayName\":\"" + Escape(name) + "\"}";
        (await _client.CallAsync(ClientOperations.UpdateUserTitleDisplayName, body, login.SessionTicket))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidParams);
        Assert.Equal(kept, (await _client.LoginDeviceAsync(device, profileAndTitleData: true)).InfoResultPayload!.PlayerProfile!.DisplayName);
    }

    [SkippableFact]
    public async Task A_name_is_held_by_one_player_until_that_player_changes_it()
    {
        var first = await _client.NewPlayerAsync();
        var second = await _client.NewPlayerAsync();
        var name = Unique(12);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, first);

        // Unique gives a capital N followed by lower-case hex, so the lower-case form is sure to
        // differ from the stored one; a check by exact text would let it through.
        foreach (var taken in new[] { name, name.ToUpperInvariant(), name.ToLowerInvariant() })
        {
            (await _client.CallAsync(ClientOperations.UpdateUserTitleDisplayName, new UpdateUserTitleDisplayNameRequest { DisplayName = taken }, second))
                .AssertError(HttpStatusCode.BadRequest, ErrorCodes.NameNotAvailable);
        }
        // Setting one's own name again is fine, and renaming frees the old one.
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, first);
        // This rename has to come before the second player's last attempt: until it succeeds, the
        // name is still held and that attempt would be refused.
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = Unique(12) }, first);
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, second);
    }

    /// <summary>
    /// Both names of a pair must fold to one key, whatever their length: "STRASSE" has 7 characters
    /// and its variant with the sharp s has 6. Other pairs differ by full-width letters, a
    /// ligature, a separate accent, or Cyrillic and Greek letters shaped like Latin ones.
    /// </summary>
    [SkippableTheory]
    [InlineData("Skyrider", "\uFF33\uFF4B\uFF59\uFF52\uFF49\uFF44\uFF45\uFF52")]
    [InlineData("fireball", "\uFB01reball")]
    [InlineData("Jos\u00E9 Flies", "Jose\u0301 flies")]
    [InlineData("STRASSE", "stra\u00DFe")]
    [InlineData("pilot two", "PILOT TWO")]
    [InlineData("ABC", "\u0410\u0412\u0421")]
    [InlineData("payper", "\u0440\u0430\u0443\u0440\u0435\u0433")]
    [InlineData("Moxie", "\u041C\u041E\u0425\u0406\u0415")]
    [InlineData("ABE", "\u0391\u0392\u0395")]
    [InlineData("Kaito", "\u039A\u03B1\u03B9\u03C4\u03BF")]
    [InlineData("Zo\u00EB", "\u0396\u03BF\u03B5\u0308")]
    [InlineData("Toph", "\u03A4\u03BF\u03C1\u0397")]
    public async Task A_compatibility_case_or_look_alike_variant_of_a_taken_name_is_the_same_name(string taken, string variant)
    {
        var holder = await _client.NewPlayerAsync();
        // Digits belong to every script, so the suffix keeps a Cyrillic or Greek variant in one script.
        var suffix = Random.Shared.Next(100_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Both names end in the same six digits, so only the base can make them differ. The
        // longest variant has 11 characters and becomes 17, which stays within 25, so a refusal
        // cannot come from the length.
        await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = taken + suffix }, holder);

        var other = await _client.NewPlayerAsync();
        (await _client.CallAsync(ClientOperations.UpdateUserTitleDisplayName, new UpdateUserTitleDisplayNameRequest { DisplayName = variant + suffix }, other))
            .AssertError(HttpStatusCode.BadRequest, ErrorCodes.NameNotAvailable);
    }

    [SkippableTheory]
    [InlineData("Ren\u00E9e")]
    [InlineData("\u0421\u043E\u043A\u043E\u043B")]
    [InlineData("\u5C71\u7530\u305F\u308D\u3046 Taro")]
    [InlineData("\u30B9\u30FC\u30D1\u30FC")]
    [InlineData("\uAE40\uBBFC\uC218 Kim")]
    [InlineData("Nguy\u1EC5n V\u0103n")]
    [InlineData("\u0928\u092E\u0938\u094D\u0924\u0947")]
    public async Task Names_in_one_script_or_Latin_with_Chinese_Japanese_or_Korean_are_accepted(string name)
    {
        var ticket = await _client.NewPlayerAsync();
        // Digits belong to every script.
        var accepted = name + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The reply must equal the text sent, accents and scripts included: folding serves the
        // comparison of names and must not change the shown one.
        Assert.Equal(accepted, (await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = accepted }, ticket)).DisplayName);
    }

    [SkippableFact]
    public async Task A_name_that_looks_like_SQL_is_stored_as_it_stands()
    {
        var ticket = await _client.NewPlayerAsync();
        const string name = "x'); DROP TABLE players--";
        // The name has exactly 25 characters, the longest allowed; if an edit makes it longer, the
        // test stops here and not at a refusal by the server.
        Assert.True(name.Length <= 25);
        var result = await _client.CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ticket);
        Assert.Equal(name, result.DisplayName);
        // The doubled quote is SQL's way of writing the single quote in the name, so this matches
        // the text exactly as it was sent.
        Assert.Equal(1, backend.Scalar("SELECT COUNT(*) FROM players WHERE display_name = 'x''); DROP TABLE players--'"));
        // Had the name run as SQL, the table would be gone and this query would fail.
        Assert.True(backend.Scalar("SELECT COUNT(*) FROM players") > 1);
    }

    /// <summary>
    /// Cuts a capital N and 64 hex digits to the wanted length, so length may be at most 65. Short
    /// names vary little: 3 characters leave two hex digits, or 256 names.
    /// </summary>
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
