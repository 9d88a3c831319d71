using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Infrastructure;
using StackExchange.Redis;

namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Board ranks in Redis, shared by every server over one PostgreSQL database. Each board version
/// is a sorted set scored by value whose members are "{long.MaxValue - seq:D19}:{player}", so equal
/// values order by who reached them first (ZREVRANGE orders equal scores by member, descending),
/// beside a hash of each player's member. Changes are applied by a script that keeps a player's
/// newest entry only, so servers may apply them in any order. Each change is also noted in
/// rank_outbox in its own transaction and crossed off once applied, many at a time a moment later;
/// what a server that died in between left there is applied by the others (again, which changes nothing). A board version without its "ready" mark is
/// rebuilt from PostgreSQL by one server while the others wait.
/// </summary>
internal sealed class RedisBoardRanks : IBoardRanks, IDisposable
{
    private const int RebuildBatch = 2_000;
    private const int SeqDigits = 19;
    private static readonly TimeSpan ReadyRecheck = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan RebuildLease = TimeSpan.FromMinutes(5);
    private static readonly TimeSpan OutboxGrace = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan EndedBoardLifetime = TimeSpan.FromDays(1);
    private static readonly TimeSpan CrossOffInterval = TimeSpan.FromMilliseconds(250);
    private static readonly string[] Preloaded = [StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily];

    // KEYS: every page's generation, then board, members and the pages' slices of each board. ARGV:
    // what retires pages (0 nothing, 1 the slices of the ranks each move covers, 2 every page once
    // all is applied), the ranks of a slice and the slices counted apart, then for each board its
    // count of entries and player, score, member of each. A player's entry moves only to a newer
    // member; a move from rank a to rank b changes what ranks a to b show (from b on for a new entry).
    private const string ApplyScript = """
        local retire = ARGV[1]
        local size = tonumber(ARGV[2])
        local head = tonumber(ARGV[3])
        local function retireRanks(slices, from, to)
            local last = head
            if to then last = math.floor(to / size) end
            for slice = math.floor(from / size), math.min(last, head - 1) do redis.call('HINCRBY', slices, slice, 1) end
            if last >= head then redis.call('HINCRBY', slices, 't', 1) end
        end
        local at = 4
        for b = 2, #KEYS, 3 do
            local last = at + 3 * tonumber(ARGV[at])
            for i = at + 1, last, 3 do
                local old = redis.call('HGET', KEYS[b + 1], ARGV[i])
                if not old or string.sub(old, 1, 19) > string.sub(ARGV[i + 2], 1, 19) then
                    local was = false
                    if old then
                        if retire == '1' then was = redis.call('ZREVRANK', KEYS[b], old) end
                        redis.call('ZREM', KEYS[b], old)
                    end
                    redis.call('ZADD', KEYS[b], ARGV[i + 1], ARGV[i + 2])
                    redis.call('HSET', KEYS[b + 1], ARGV[i], ARGV[i + 2])
                    if retire == '1' then
                        local now = redis.call('ZREVRANK', KEYS[b], ARGV[i + 2])
                        if was then retireRanks(KEYS[b + 2], math.min(now, was), math.max(now, was)) else retireRanks(KEYS[b + 2], now, nil) end
                    end
                end
            end
            at = last + 1
        end
        if retire == '2' then redis.call('INCR', KEYS[1]) end
        return 0
        """;

    // KEYS: board, members. ARGV: member, player, reach. The player's rank (by its newest member) and the entries around it.
    private const string AroundScript = """
        local member = ARGV[1]
        local rank = redis.call('ZREVRANK', KEYS[1], member)
        if not rank then
            local current = redis.call('HGET', KEYS[2], ARGV[2])
            if current then rank = redis.call('ZREVRANK', KEYS[1], current) end
        end
        if not rank then return false end
        local from = math.max(0, rank - tonumber(ARGV[3]))
        return { rank, from, redis.call('ZREVRANGE', KEYS[1], from, rank + tonumber(ARGV[3]), 'WITHSCORES') }
        """;

    // KEYS: board, members, the pages' generation, the profiles' generation. ARGV: player, reach. The
    // player's rank by its newest entry, the entries shown around it (half of reach ahead where there
    // are enough, the rest behind) and both generations; false without an entry. Only the entries
    // shown are read: every one read costs Redis its reply and the script's copy of it.
    private const string AroundOwnScript = """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return false end
        local rank = redis.call('ZREVRANK', KEYS[1], member)
        if not rank then return false end
        local reach = tonumber(ARGV[2])
        local behind = redis.call('ZCARD', KEYS[1]) - rank - 1
        local after = math.min(behind, reach - math.min(rank, math.floor(reach / 2)))
        local from = rank - math.min(rank, reach - after)
        local window = redis.call('ZREVRANGE', KEYS[1], from, rank + after, 'WITHSCORES')
        return { rank, from, window, redis.call('GET', KEYS[3]), redis.call('GET', KEYS[4]) }
        """;

    // KEYS: board. ARGV: reach. The board's size and its last entries.
    private const string TailScript = """
        local count = redis.call('ZCARD', KEYS[1])
        local from = math.max(0, count - tonumber(ARGV[1]))
        if count == 0 or tonumber(ARGV[1]) == 0 then return { count, from, {} } end
        return { count, from, redis.call('ZREVRANGE', KEYS[1], from, count - 1, 'WITHSCORES') }
        """;

    private readonly Database _database;
    private readonly RedisStore _redis;
    private readonly BoardPageCache _pages;
    private readonly StatisticVersions _versions;
    private readonly IClock _clock;
    private readonly ILogger<RedisBoardRanks> _logger;
    private readonly ConcurrentDictionary<(string Name, int Version), DateTime> _ready = new();
    private readonly ConcurrentDictionary<string, int> _startedVersions = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<long> _applied = new();
    private readonly Timer _sweeper;
    private readonly Timer _crosser;
    private int _sweeping;
    private int _crossing;

    public RedisBoardRanks(Database database, RedisStore redis, BoardPageCache pages, StatisticVersions versions, IClock clock,
        ILogger<RedisBoardRanks> logger)
    {
        _database = database;
        _redis = redis;
        _pages = pages;
        _versions = versions;
        _clock = clock;
        _logger = logger;
        _sweeper = new Timer(_ => _ = SweepOutboxAsync(), null, OutboxGrace, TimeSpan.FromSeconds(2));
        _crosser = new Timer(_ => CrossOffApplied(), null, CrossOffInterval, CrossOffInterval);
    }

    public void Preload()
    {
        foreach (var name in Preloaded)
            _ = Task.Run(() => EnsureReadyAsync(name, CurrentVersion(name), CancellationToken.None));
    }

    public bool NotesChanges => true;

    public async ValueTask ApplyAsync(IReadOnlyList<StatisticChange> changes)
    {
        if (changes.Count == 0)
            return;
        await ApplyToRedisAsync(changes, PageRetirement.MovedRanks);
        // One delete for all of a moment's uploads instead of a commit of its own for each.
        foreach (var change in changes)
            _applied.Enqueue(change.New.Seq);
    }

    public async Task<BoardNeighbourhood> AroundAsync(string name, int version, long playerId, RankKey? key, int reach,
        CancellationToken cancellationToken)
    {
        await EnsureReadyAsync(name, version, cancellationToken);
        var (board, members) = (BoardKey(name, version), MembersKey(name, version));
        if (key is not { } own)
        {
            var tail = (RedisResult[])(await _redis.Database.ScriptEvaluateAsync(TailScript, [board], [reach]))!;
            return new BoardNeighbourhood((int)tail[0], Entries((RedisResult[])tail[2]!), (int)tail[1]);
        }
        for (var attempt = 0; ; attempt++)
        {
            var result = await _redis.Database.ScriptEvaluateAsync(AroundScript, [board, members], [Member(own.Seq, playerId), playerId, reach]);
            if (!result.IsNull)
            {
                var parts = (RedisResult[])result!;
                return new BoardNeighbourhood((int)parts[0], Entries((RedisResult[])parts[2]!), (int)parts[1]);
            }
            if (attempt > 0)
                throw new InvalidOperationException($"The entry of player {playerId} is missing from board {name} version {version} in Redis.");
            // Committed but not yet applied (its server may have died in between): apply it now.
            await ApplyToRedisAsync([new StatisticChange(name, version, playerId, null, own)], PageRetirement.MovedRanks);
        }
    }

    public async Task<OwnNeighbourhood?> AroundOwnAsync(string name, int version, long playerId, int reach, CancellationToken cancellationToken)
    {
        await EnsureReadyAsync(name, version, cancellationToken);
        var result = await _redis.Database.ScriptEvaluateAsync(AroundOwnScript,
            [BoardKey(name, version), MembersKey(name, version), _pages.SharedGenerationKey, _pages.SharedProfilesKey], [playerId, reach]);
        if (result.IsNull)
            return null;
        var parts = (RedisResult[])result!;
        return new OwnNeighbourhood((int)parts[0], Entries((RedisResult[])parts[2]!), (int)parts[1],
            new BoardGeneration((long?)parts[3] ?? 0, (long?)parts[4] ?? 0));
    }

    public async Task<IReadOnlyList<RankedEntry>?> PageAsync(string name, int version, int start, int count, CancellationToken cancellationToken)
    {
        await EnsureReadyAsync(name, version, cancellationToken);
        var values = await _redis.Database.SortedSetRangeByRankWithScoresAsync(BoardKey(name, version), start, start + count - 1, Order.Descending);
        var entries = new List<RankedEntry>(values.Length);
        foreach (var value in values)
            entries.Add(Entry(value.Element!, value.Score));
        return entries;
    }

    public void Dispose()
    {
        _sweeper.Dispose();
        _crosser.Dispose();
    }

    /// <summary>
    /// Applies the changes to their boards in one call, retiring the pages as <paramref name="retire"/>
    /// says in the same call, so no page is kept as newer than the ranks it shows.
    /// </summary>
    private async Task ApplyToRedisAsync(IReadOnlyList<StatisticChange> changes, PageRetirement retire)
    {
        var boards = new Dictionary<(string, int), List<RedisValue>>();
        foreach (var change in changes)
        {
            if (!boards.TryGetValue((change.Name, change.Version), out var entries))
                boards[(change.Name, change.Version)] = entries = [];
            entries.Add(change.PlayerId);
            entries.Add(change.New.Value);
            entries.Add(Member(change.New.Seq, change.PlayerId));
        }
        var keys = new RedisKey[1 + 3 * boards.Count];
        var arguments = new List<RedisValue>(3 + boards.Count + 3 * changes.Count) { (int)retire, BoardPageCache.RankSlice, BoardPageCache.HeadSlices };
        keys[0] = _pages.SharedGenerationKey;
        var next = 1;
        foreach (var ((name, version), entries) in boards)
        {
            keys[next++] = BoardKey(name, version);
            keys[next++] = MembersKey(name, version);
            keys[next++] = _pages.SharedSlicesKey(name, version);
            arguments.Add(entries.Count / 3);
            arguments.AddRange(entries);
        }
        await _redis.Database.ScriptEvaluateAsync(ApplyScript, keys, [.. arguments]);
    }

    private void CrossOff(long[] numbers)
    {
        using var connection = _database.Open();
        connection.Execute(null, "DELETE FROM rank_outbox WHERE reached_seq = ANY(@numbers)", ("@numbers", numbers));
    }

    /// <summary>Crosses off what this server applied since the last time; should that fail, the sweep applies those changes again.</summary>
    private void CrossOffApplied()
    {
        if (_applied.IsEmpty || Interlocked.Exchange(ref _crossing, 1) == 1)
            return;
        try
        {
            var numbers = new List<long>();
            while (_applied.TryDequeue(out var seq))
                numbers.Add(seq);
            CrossOff([.. numbers]);
        }
        catch (DbException e)
        {
            _logger.LogWarning("Applied board changes could not be crossed off now; they will be applied again: {Reason}", e.Message);
        }
        finally
        {
            Volatile.Write(ref _crossing, 0);
        }
    }

    /// <summary>Applies what servers left in rank_outbox for longer than a moment: they died between the commit and Redis.</summary>
    private async Task SweepOutboxAsync()
    {
        if (Interlocked.Exchange(ref _sweeping, 1) == 1)
            return;
        try
        {
            var cutoff = UnixTime.ToMilliseconds(_clock.UtcNow - OutboxGrace);
            var left = new List<StatisticChange>();
            using (var connection = _database.Open())
            using (var command = connection.Command(null,
                "SELECT player_id, name, version, value, reached_seq FROM rank_outbox WHERE created_at < @cutoff ORDER BY reached_seq LIMIT 1000",
                ("@cutoff", cutoff)))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    left.Add(new StatisticChange(reader.GetString(1), reader.GetInt32(2), reader.GetInt64(0), null, new RankKey(reader.GetInt32(3), reader.GetInt64(4))));
            }
            if (left.Count == 0)
                return;
            await ApplyToRedisAsync(left, PageRetirement.MovedRanks);
            CrossOff([.. left.Select(change => change.New.Seq)]);
            _logger.LogInformation("Applied {Count} board changes another server had committed but not applied.", left.Count);
        }
        catch (Exception e) when (e is DbException or RedisException or TimeoutException)
        {
            _logger.LogWarning("The board changes left by other servers could not be applied now: {Reason}", e.Message);
        }
        finally
        {
            Volatile.Write(ref _sweeping, 0);
        }
    }

    /// <summary>Waits until the board version is complete in Redis, rebuilding it from PostgreSQL when it is not.</summary>
    private async Task EnsureReadyAsync(string name, int version, CancellationToken cancellationToken)
    {
        await NoteVersionAsync(name);
        var now = _clock.UtcNow;
        if (_ready.TryGetValue((name, version), out var checkedAt) && now - checkedAt < ReadyRecheck)
            return;
        var ready = ReadyKey(name, version);
        while (!await _redis.Database.KeyExistsAsync(ready))
        {
            var lease = RebuildKey(name, version);
            if (await _redis.Database.StringSetAsync(lease, Environment.ProcessId, RebuildLease, When.NotExists))
            {
                try
                {
                    await RebuildAsync(name, version);
                    await _redis.Database.StringSetAsync(ready, 1);
                }
                finally
                {
                    await _redis.Database.KeyDeleteAsync(lease);
                }
                break;
            }
            // Another server is rebuilding it.
            await Task.Delay(50, cancellationToken);
        }
        _ready[(name, version)] = now;
    }

    private async Task RebuildAsync(string name, int version)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var count = 0;
        var batch = new List<StatisticChange>(RebuildBatch);
        using (var connection = _database.Open())
        using (var snapshot = _database.BeginSnapshot(connection))
        using (var command = connection.Command(snapshot,
            "SELECT player_id, value, reached_seq FROM statistics WHERE name = @name AND version = @version",
            ("@name", name), ("@version", version)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                batch.Add(new StatisticChange(name, version, reader.GetInt64(0), null, new RankKey(reader.GetInt32(1), reader.GetInt64(2))));
                if (batch.Count == RebuildBatch)
                {
                    await ApplyToRedisAsync(batch, PageRetirement.None);
                    count += batch.Count;
                    batch.Clear();
                }
            }
        }
        await ApplyToRedisAsync(batch, PageRetirement.All);
        count += batch.Count;
        _logger.LogInformation("Board {Name} version {Version} rebuilt in Redis from PostgreSQL: {Count} entries in {Seconds:F1} s.",
            name, version, count, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    /// <summary>
    /// The first server to see a resetting board's new version records it in board_resets and
    /// starts it: marks it ready when nothing is stored for it yet, and lets the ended version's keys
    /// expire. The others see the row and do nothing.
    /// </summary>
    private async Task NoteVersionAsync(string name)
    {
        var definition = StatisticCatalog.Get(name, "StatisticName");
        if (definition.Reset == StatisticReset.Never)
            return;
        var version = _versions.Current(definition.Reset);
        if (_startedVersions.TryGetValue(name, out var seen) && seen >= version)
            return;
        bool first, empty;
        using (var connection = _database.Open())
        {
            first = connection.Execute(null,
                "INSERT INTO board_resets(name, version, started_at) VALUES (@name, @version, @now) ON CONFLICT(name, version) DO NOTHING",
                ("@name", name), ("@version", version), ("@now", UnixTime.ToMilliseconds(_clock.UtcNow))) == 1;
            empty = first && connection.Scalar<long>(null,
                "SELECT COUNT(*) FROM (SELECT 1 FROM statistics WHERE name = @name AND version = @version LIMIT 1) AS any_entry",
                ("@name", name), ("@version", version)) == 0;
        }
        if (first)
        {
            if (empty)
                await _redis.Database.StringSetAsync(ReadyKey(name, version), 1, when: When.NotExists);
            if (version > 0)
            {
                // The ready mark goes first, so an ended board is never read as complete while its entries are going.
                await _redis.Database.KeyExpireAsync(ReadyKey(name, version - 1), EndedBoardLifetime - TimeSpan.FromMinutes(1));
                await _redis.Database.KeyExpireAsync(BoardKey(name, version - 1), EndedBoardLifetime);
                await _redis.Database.KeyExpireAsync(MembersKey(name, version - 1), EndedBoardLifetime);
                // The ended version's slice counts stay (a few numbers): gone, its pages' generations would start again from lower ones.
            }
            _logger.LogInformation("Board {Name} version {Version} started.", name, version);
        }
        _startedVersions[name] = version;
    }

    private int CurrentVersion(string name) => _versions.Current(StatisticCatalog.Get(name, "StatisticName").Reset);

    private static string Member(long seq, long playerId) =>
        (long.MaxValue - seq).ToString("D19", CultureInfo.InvariantCulture) + ":" + playerId.ToString(CultureInfo.InvariantCulture);

    private static RankedEntry Entry(string member, double score)
    {
        var seq = long.MaxValue - long.Parse(member.AsSpan(0, SeqDigits), NumberStyles.None, CultureInfo.InvariantCulture);
        var player = long.Parse(member.AsSpan(SeqDigits + 1), NumberStyles.None, CultureInfo.InvariantCulture);
        return new RankedEntry(player, new RankKey((int)score, seq));
    }

    private static List<RankedEntry> Entries(RedisResult[] flat)
    {
        var entries = new List<RankedEntry>(flat.Length / 2);
        for (var i = 0; i + 1 < flat.Length; i += 2)
            entries.Add(Entry((string)flat[i]!, double.Parse((string)flat[i + 1]!, CultureInfo.InvariantCulture)));
        return entries;
    }

    private RedisKey BoardKey(string name, int version) => _redis.Key($"board:{name}:{version}");

    private RedisKey MembersKey(string name, int version) => _redis.Key($"board:{name}:{version}:members");

    private RedisKey ReadyKey(string name, int version) => _redis.Key($"board:{name}:{version}:ready");

    private RedisKey RebuildKey(string name, int version) => _redis.Key($"board:{name}:{version}:rebuilding");
}
