namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>Which kept board pages a change applied to the shared ranks retires.</summary>
internal enum PageRetirement
{
    /// <summary>None: a rebuild's batches, whose board no page is read from until it is complete.</summary>
    None = 0,

    /// <summary>The pages of the ranks each move covers.</summary>
    MovedRanks = 1,

    /// <summary>Every page, once all is applied: the end of a rebuild.</summary>
    All = 2,
}
