using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using Orvanta.Backend.Data;
using StackExchange.Redis;

namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Finished answers of board pages, which every player asks for alike. Anything a page shows
/// (values, display names, countries) bumps a generation after its commit, and an answer made in
/// an older generation is not served again. Several servers share the generations through Redis,
/// so a change made through one retires the pages every server keeps; they share the answers too,
/// so after a change one server builds a page and the others take it from Redis. There, a value's
/// change retires only the pages of its board over the ranks it moved (each board's first ranks
/// count in slices, the rest as one), so an upload far down the board leaves its top page standing;
/// names and countries retire every page. With Redis, the names and countries of the players on
/// the pages are kept as well until one of them changes, so a page rebuilt after a new value reads
/// no player rows it read before.
/// </summary>
internal sealed class BoardPageCache(RedisStore? shared)
{
    /// <summary>The ranks a slice of a board's first ranks covers.</summary>
    public const int RankSlice = 100;

    /// <summary>Slices of the first ranks counted apart; a move reaching beyond them also counts in the rest's.</summary>
    public const int HeadSlices = 10;

    private const int MaxPages = 1_000;
    private const int MaxProfiles = 20_000;
    private const int MaxBoards = 64;
    private const string GenerationKey = "boards:generation";
    private const string ProfilesKey = "boards:profiles";

    // KEYS: every page's generation, the profiles' generation, the board's slices. ARGV: the slices' fields.
    // Both generations, then each slice's count, read at one moment.
    private const string GenerationsScript = """
        local counts = { tonumber(redis.call('GET', KEYS[1])) or 0, tonumber(redis.call('GET', KEYS[2])) or 0 }
        local slices = redis.call('HMGET', KEYS[3], unpack(ARGV))
        for i = 1, #slices do counts[#counts + 1] = tonumber(slices[i]) or 0 end
        return counts
        """;

    // KEYS: page, every page's generation, the board's slices. ARGV: the generation asked for, as the
    // 8 bytes that start a kept page, then the fields of the page's slices. {1, page} when the page
    // kept is of that generation, else {0, the page's generation now}.
    private const string FreshPageScript = """
        local page = redis.call('GET', KEYS[1])
        if page and string.sub(page, 1, 8) == ARGV[1] then return { 1, page } end
        local generation = tonumber(redis.call('GET', KEYS[2])) or 0
        for i = 2, #ARGV do generation = generation + (tonumber(redis.call('HGET', KEYS[3], ARGV[i])) or 0) end
        return { 0, generation }
        """;

    // A page nobody asks for again goes; one key per page, overwritten, so Redis holds at most a page's worth per page.
    private static readonly TimeSpan SharedLifetime = TimeSpan.FromMinutes(1);

    // The fields of the first ranks' slices, then the rest's.
    private static readonly RedisValue[] SliceFields = [.. Enumerable.Range(0, HeadSlices).Select(n => (RedisValue)n), "t"];

    private readonly ConcurrentDictionary<BoardPageKey, (long Generation, byte[] Body)> _pages = new();

    // Searches and builds under way: readers that miss the same page at once share one look in Redis and one build.
    private readonly ConcurrentDictionary<BoardPageKey, (long Generation, Task<byte[]> Body)> _building = new();
    private readonly ConcurrentDictionary<(string Name, int Version), BoardGenerationReads> _reads = new();
    private long _generation;

    // Replaced whole when the profiles' generation moves, so a request of an older one never fills the newer set.
    private ProfileSet _profiles = new(-1);

    /// <summary>
    /// The generation of the page <paramref name="key"/> now: this process's own count, or, over
    /// Redis, the sum of the counts of every change that could have moved what it shows (every
    /// count only grows, and all are read at one moment, so the sum moves whenever one of them does).
    /// Readers of one board share the reads of Redis (<see cref="BoardGenerationReads"/>).
    /// </summary>
    public async ValueTask<BoardGeneration> GenerationAsync(BoardPageKey key)
    {
        if (shared is null)
        {
            var generation = Interlocked.Read(ref _generation);
            return new BoardGeneration(generation, generation);
        }
        if (!_reads.TryGetValue((key.Name, key.Version), out var reads))
        {
            // Ended versions of resetting boards are seldom asked for again.
            if (_reads.Count >= MaxBoards)
                _reads.Clear();
            var (name, version) = (key.Name, key.Version);
            reads = _reads.GetOrAdd((name, version), new BoardGenerationReads(() => ReadGenerationsAsync(name, version)));
        }
        var counts = await reads.ReadAsync();
        var pages = counts[0];
        foreach (var slice in Slices(key.Start, key.Count))
            pages += counts[2 + slice];
        return new BoardGeneration(pages, counts[1]);
    }

    private async Task<long[]> ReadGenerationsAsync(string name, int version)
    {
        var counts = (long[])(await shared!.Database.ScriptEvaluateAsync(GenerationsScript,
            [shared.Key(GenerationKey), shared.Key(ProfilesKey), SharedSlicesKey(name, version)], SliceFields))!;
        return counts;
    }

    /// <summary>The slices a page of <paramref name="count"/> ranks from <paramref name="start"/> shows, the rest's as <see cref="HeadSlices"/>.</summary>
    private static IEnumerable<int> Slices(int start, int count)
    {
        var last = (start + count - 1) / RankSlice;
        for (var slice = start / RankSlice; slice <= Math.Min(last, HeadSlices - 1); slice++)
            yield return slice;
        if (last >= HeadSlices)
            yield return HeadSlices;
    }

    /// <summary>
    /// The answer another server kept for <paramref name="key"/> when it was made in
    /// <paramref name="generation"/>, else null; and whether an answer made now would still be of
    /// the generation now, so worth handing to the other servers.
    /// </summary>
    private async ValueTask<(byte[]? Body, bool Current)> FindSharedAsync(BoardPageKey key, BoardGeneration generation)
    {
        if (shared is null)
            return (null, true);
        var expected = new byte[sizeof(long)];
        BinaryPrimitives.WriteInt64LittleEndian(expected, generation.Pages);
        var arguments = new List<RedisValue> { expected };
        foreach (var slice in Slices(key.Start, key.Count))
            arguments.Add(SliceFields[slice]);
        // The page only when it is of this generation: a retired one stays in Redis.
        var found = (RedisResult[])(await shared.Database.ScriptEvaluateAsync(FreshPageScript,
            [SharedKey(key), shared.Key(GenerationKey), SharedSlicesKey(key.Name, key.Version)], [.. arguments]))!;
        if ((long)found[0] == 0)
            return (null, ((long?)found[1] ?? 0) == generation.Pages);
        var body = ((byte[])found[1]!)[sizeof(long)..];
        Keep(key, generation.Pages, body);
        return (body, true);
    }

    /// <summary>
    /// The answer for <paramref name="key"/> made in <paramref name="generation"/>, kept here or by
    /// another server, else made by <paramref name="build"/> and kept. A search or build of the same
    /// page already under way for this generation or a newer one is shared: after a change the
    /// readers of one server ask Redis for the page once, not each of them.
    /// </summary>
    public async Task<byte[]> GetOrBuildAsync(BoardPageKey key, BoardGeneration generation, Func<Task<byte[]>> build)
    {
        if (_pages.TryGetValue(key, out var page) && page.Generation == generation.Pages)
            return page.Body;
        var mine = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var fresh = (generation.Pages, mine.Task);
        var running = _building.AddOrUpdate(key, fresh, (_, old) => old.Generation >= generation.Pages ? old : fresh);
        if (running.Body != mine.Task)
            return await running.Body;
        try
        {
            var (found, current) = await FindSharedAsync(key, generation);
            var body = found ?? await build();
            if (found is null)
                Store(key, generation, body, current);
            mine.SetResult(body);
            return body;
        }
        catch (Exception e)
        {
            // A failed build is not kept: the next reader tries again.
            mine.SetException(e);
            throw;
        }
        finally
        {
            _building.TryRemove(new KeyValuePair<BoardPageKey, (long, Task<byte[]>)>(key, running));
        }
    }

    /// <summary>
    /// Keeps an answer made from what the database held at <paramref name="generation"/> or later;
    /// hands it to the other servers only while that generation is <paramref name="current"/>, as
    /// they ask for the newer one already. The reader does not wait for Redis to take it: should
    /// it not, another server builds the page itself.
    /// </summary>
    private void Store(BoardPageKey key, BoardGeneration generation, byte[] body, bool current)
    {
        Keep(key, generation.Pages, body);
        if (shared is null || !current)
            return;
        var stored = new byte[sizeof(long) + body.Length];
        BinaryPrimitives.WriteInt64LittleEndian(stored, generation.Pages);
        body.CopyTo(stored, sizeof(long));
        // A slower server may overwrite a newer answer with an older one: the next reader builds it again.
        shared.Database.StringSet(SharedKey(key), stored, SharedLifetime, flags: CommandFlags.FireAndForget);
    }

    /// <summary>
    /// The rows of ranked entries for a page that shows no last-login times, with the values the
    /// ranks hold: names and countries kept since <paramref name="generation"/>, the others read.
    /// </summary>
    public List<LeaderboardRow> Rows(Database database, IReadOnlyList<RankedEntry> entries, BoardGeneration generation)
    {
        var players = Players(database, entries, generation);
        var rows = new List<LeaderboardRow>(entries.Count);
        foreach (var entry in entries)
        {
            // A player is never deleted; should one be missing, its entry is left out rather than shown blank.
            if (players.TryGetValue(entry.PlayerId, out var player))
                rows.Add(player with { Value = entry.Key.Value });
        }
        return rows;
    }

    /// <summary>
    /// The player fields of the entries' players by row id (value 0, no last-login time to be shown):
    /// those kept since <paramref name="generation"/>, the others read from the database, which is
    /// opened only then. A player that does not exist is left out.
    /// </summary>
    public Dictionary<long, LeaderboardRow> Players(Database database, IReadOnlyList<RankedEntry> entries, BoardGeneration generation)
    {
        if (shared is null)
            return Read(database, entries);
        var profiles = Volatile.Read(ref _profiles);
        while (profiles.Generation < generation.Profiles)
        {
            var newer = new ProfileSet(generation.Profiles);
            var seen = Interlocked.CompareExchange(ref _profiles, newer, profiles);
            profiles = seen == profiles ? newer : seen;
        }
        // A request that read an older generation may not know of a change the kept rows show.
        if (profiles.Generation != generation.Profiles)
            return Read(database, entries);
        var players = new Dictionary<long, LeaderboardRow>(entries.Count);
        var missing = new List<RankedEntry>();
        foreach (var entry in entries)
        {
            if (profiles.Rows.TryGetValue(entry.PlayerId, out var kept))
                players[entry.PlayerId] = kept;
            else
                missing.Add(entry);
        }
        if (missing.Count > 0)
        {
            if (profiles.Rows.Count + missing.Count > MaxProfiles)
                profiles.Rows.Clear();
            foreach (var (id, row) in Read(database, missing))
                players[id] = profiles.Rows[id] = row;
        }
        return players;
    }

    private static Dictionary<long, LeaderboardRow> Read(Database database, IReadOnlyList<RankedEntry> entries)
    {
        if (entries.Count == 0)
            return [];
        using var connection = database.Open();
        return LeaderboardStore.Players(connection, entries);
    }

    /// <summary>
    /// The Redis key of the generation that <see cref="InvalidateValuesAsync"/> moves, for a change
    /// applied in Redis that moves it in the same call.
    /// </summary>
    public RedisKey SharedGenerationKey => shared?.Key(GenerationKey) ?? throw new InvalidOperationException("The pages' generation is kept in this process.");

    /// <summary>
    /// The Redis key of the counts of the changes of a board version's values by the ranks they
    /// moved: fields "0" to "9" for the slices of its first ranks, "t" for the rest.
    /// </summary>
    public RedisKey SharedSlicesKey(string name, int version) =>
        shared?.Key(string.Create(CultureInfo.InvariantCulture, $"boards:slices:{name}:{version}"))
        ?? throw new InvalidOperationException("The pages' generation is kept in this process.");

    /// <summary>The Redis key of the generation that only a change of a name or country moves.</summary>
    public RedisKey SharedProfilesKey => shared?.Key(ProfilesKey) ?? throw new InvalidOperationException("The pages' generation is kept in this process.");

    /// <summary>After a change of values only: the pages retire, the names and countries kept for them stay.</summary>
    public async ValueTask InvalidateValuesAsync()
    {
        if (shared is null)
            Interlocked.Increment(ref _generation);
        else
            await shared.IncrementCounterAsync(GenerationKey);
    }

    /// <summary>After a change of anything a page shows, names and countries among them.</summary>
    public async ValueTask InvalidateAsync()
    {
        if (shared is null)
        {
            Interlocked.Increment(ref _generation);
            return;
        }
        var both = shared.Database.CreateTransaction();
        _ = both.StringIncrementAsync(shared.Key(ProfilesKey));
        _ = both.StringIncrementAsync(shared.Key(GenerationKey));
        await both.ExecuteAsync();
    }

    private void Keep(BoardPageKey key, long generation, byte[] body)
    {
        if (_pages.Count >= MaxPages)
            _pages.Clear();
        // A late build of an older generation does not push out the newer page.
        _pages.AddOrUpdate(key, (generation, body), (_, old) => old.Generation > generation ? old : (generation, body));
    }

    private RedisKey SharedKey(BoardPageKey key) => shared!.Key(string.Create(CultureInfo.InvariantCulture,
        $"boards:page:{key.Name}:{key.Version}:{key.Start}:{key.Count}:{(key.DisplayName ? 1 : 0)}{(key.Locations ? 1 : 0)}{(key.Created ? 1 : 0)}{(key.Profile ? 1 : 0)}"));

    private sealed class ProfileSet(long generation)
    {
        public long Generation { get; } = generation;

        public ConcurrentDictionary<long, LeaderboardRow> Rows { get; } = new();
    }
}
