/*
 * Vets the optional info block of a login request before the login itself runs. A null block or
 * list passes, and the first breach throws and so ends the check.
 */
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Login;

internal static class InfoRequestRules
{
    private const int MaxKeys = 100;

    public static void Check(GetPlayerCombinedInfoRequestParams? info)
    {
        if (info is null)
            return;
        Keys(info.TitleDataKeys, "InfoRequestParameters.TitleDataKeys");
        Keys(info.UserDataKeys, "InfoRequestParameters.UserDataKeys");
        if (info.PlayerStatisticNames is { } names)
        {
            // Exactly 100 names pass and 101 are refused; counting first means an oversized list
            // is never walked.
            if (names.Count > MaxKeys)
                throw ApiException.InvalidParams("InfoRequestParameters.PlayerStatisticNames", $"At most {MaxKeys} statistics may be asked for.");
            // Called only for its check of the name; the returned entry is dropped.
            foreach (var name in names)
                StatisticCatalog.Get(name, "InfoRequestParameters.PlayerStatisticNames");
        }
    }

    private static void Keys(List<string>? keys, string field)
    {
        if (keys is null)
            return;
        if (keys.Count > MaxKeys)
            throw ApiException.InvalidParams(field, $"At most {MaxKeys} keys may be asked for.");
        foreach (var key in keys)
            FieldRules.Key(key, field);
    }
}
