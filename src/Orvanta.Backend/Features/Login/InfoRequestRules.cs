using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Login;

internal static class InfoRequestRules
{
    private const int MaxKeys = 100;

    public static void Check(GetPlayerCombinedInfoRequestParams? info)
    {
        if (info?.TitleDataKeys is not { } keys)
            return;
        if (keys.Count > MaxKeys)
            throw ApiException.InvalidParams("InfoRequestParameters.TitleDataKeys", $"At most {MaxKeys} title-data keys may be asked for.");
        foreach (var key in keys)
            FieldRules.Key(key, "InfoRequestParameters.TitleDataKeys");
    }
}
