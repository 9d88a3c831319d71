/*
 * Keeps running counts in memory and renders them as text on demand. Record is called once per
 * answered request and may raise several counters; WriteTo lists them family by family, together
 * with board sizes and a dropped-line count supplied by the caller. The concurrent dictionaries
 * let both run at the same time, so a scrape may catch a request in one family and not yet in
 * another. Entries are never removed, so each new label value adds a series for the life of the
 * object.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Features.Metrics;

/// <summary>
/// Counts of everything the server answered since it started: requests by method, operation and
/// status, their latencies, wire errors by code, logins by outcome and throttled calls. Written
/// out in the Prometheus text format.
/// </summary>
internal sealed class BackendMetrics
{
    /// <summary>
    /// The leading slash is trimmed because operations are compared without one; Record must be
    /// given names in that form or logins go uncounted.
    /// </summary>
    private static readonly string LoginPrefix = ClientOperations.RoutePrefix.TrimStart('/') + "LoginWith";

    private readonly ConcurrentDictionary<(string Method, string Operation, int Status), Tally> _requests = new();
    private readonly ConcurrentDictionary<string, LatencyHistogram> _latencies = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, Tally> _errors = new();
    private readonly ConcurrentDictionary<(string Operation, string Outcome), Tally> _logins = new();
    private readonly ConcurrentDictionary<string, Tally> _throttled = new(StringComparer.Ordinal);

    /// <summary>
    /// A login answered 429 with an error code raises five things: its request count, latency,
    /// error, throttled and login tallies.
    /// </summary>
    public void Record(string method, string operation, int status, TimeSpan elapsed, int? errorCode)
    {
        // GetOrAdd may run the factory twice in a race but returns the one stored instance, so no
        // count is lost.
        _requests.GetOrAdd((method, operation, status), static _ => new Tally()).Add();
        _latencies.GetOrAdd(operation, static _ => new LatencyHistogram()).Add(elapsed);
        if (errorCode is { } code)
            _errors.GetOrAdd(code, static _ => new Tally()).Add();
        if (status == StatusCodes.Status429TooManyRequests)
            _throttled.GetOrAdd(operation, static _ => new Tally()).Add();
        if (operation.StartsWith(LoginPrefix, StringComparison.Ordinal))
        {
            // Everything but 200 and 429 is a failure, be it a 400 or a 500.
            var outcome = status switch
            {
                StatusCodes.Status200OK => "success",
                StatusCodes.Status429TooManyRequests => "throttled",
                _ => "failure",
            };
            _logins.GetOrAdd((operation, outcome), static _ => new Tally()).Add();
        }
    }

    /// <summary>
    /// Writes every series, sorted so two scrapes line up; <paramref name="boards"/> are the current
    /// board sizes, <paramref name="droppedLogLines"/> the request log lines lost so far.
    /// </summary>
    public void WriteTo(TextWriter output, IReadOnlyList<(string Board, long Entries)> boards, long droppedLogLines)
    {
        Header(output, "orvanta_requests_total", "counter", "Requests answered, by method, operation and HTTP status.");
        foreach (var ((method, operation, status), tally) in _requests.OrderBy(p => p.Key.Operation, StringComparer.Ordinal)
            .ThenBy(p => p.Key.Method, StringComparer.Ordinal).ThenBy(p => p.Key.Status))
            Sample(output, "orvanta_requests_total", $"method=\"{Escape(method)}\",operation=\"{Escape(operation)}\",status=\"{status}\"", tally.Value);

        Header(output, "orvanta_request_duration_seconds", "histogram", "Time from the request's arrival to its answer, by operation.");
        foreach (var (operation, histogram) in _latencies.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // All three values are read under one lock, so the buckets never exceed the count.
            var (cumulative, count, sum) = histogram.Read();
            var label = $"operation=\"{Escape(operation)}\"";
            // Calls of 0.003 s and 0.02 s give 0, 0, 1, 1, 2 for the first five bounds and 2 from
            // there on. A third of 7 s fits no bound and shows only in +Inf, which is the total
            // count of 3.
            for (var i = 0; i < cumulative.Length; i++)
                Sample(output, "orvanta_request_duration_seconds_bucket", $"{label},le=\"{Number(LatencyHistogram.Bounds[i])}\"", cumulative[i]);
            Sample(output, "orvanta_request_duration_seconds_bucket", $"{label},le=\"+Inf\"", count);
            // Written directly because Sample takes whole numbers. The tripled braces print one
            // literal pair around the label.
            output.Write($"orvanta_request_duration_seconds_sum{{{label}}} {Number(sum)}\n");
            Sample(output, "orvanta_request_duration_seconds_count", label, count);
        }

        Header(output, "orvanta_errors_total", "counter", "Failure answers, by wire error code.");
        foreach (var (code, tally) in _errors.OrderBy(p => p.Key))
            Sample(output, "orvanta_errors_total", $"code=\"{code}\",error=\"{Escape(ErrorCodes.NameOf(code))}\"", tally.Value);

        Header(output, "orvanta_logins_total", "counter", "Login calls, by operation and outcome (success, failure, throttled).");
        foreach (var ((operation, outcome), tally) in _logins.OrderBy(p => p.Key.Operation, StringComparer.Ordinal).ThenBy(p => p.Key.Outcome, StringComparer.Ordinal))
            Sample(output, "orvanta_logins_total", $"operation=\"{Escape(operation)}\",outcome=\"{outcome}\"", tally.Value);

        Header(output, "orvanta_throttled_total", "counter", "Calls refused with 429 by a throttle or rate limit, by operation.");
        foreach (var (operation, tally) in _throttled.OrderBy(p => p.Key, StringComparer.Ordinal))
            Sample(output, "orvanta_throttled_total", $"operation=\"{Escape(operation)}\"", tally.Value);

        // A gauge, not a counter, because the number falls when a board moves on to a new version.
        Header(output, "orvanta_board_entries", "gauge", "Players on the current version of each board.");
        foreach (var (board, entries) in boards)
            Sample(output, "orvanta_board_entries", $"board=\"{Escape(board)}\"", entries);

        Header(output, "orvanta_request_log_dropped_total", "counter", "Request log lines lost because the log output could not keep up.");
        output.Write($"orvanta_request_log_dropped_total {droppedLogLines.ToString(CultureInfo.InvariantCulture)}\n");
    }

    /// <summary>
    /// Must precede the samples of its family. A histogram gets one header under its base name,
    /// though its samples end in _bucket, _sum and _count.
    /// </summary>
    private static void Header(TextWriter output, string name, string type, string help)
    {
        output.Write($"# HELP {name} {help}\n");
        output.Write($"# TYPE {name} {type}\n");
    }

    /// <summary>
    /// Writes a bare line feed, as the text format wants, whatever the platform's or writer's own
    /// line ending is.
    /// </summary>
    private static void Sample(TextWriter output, string name, string labels, long value) =>
        output.Write($"{name}{{{labels}}} {value.ToString(CultureInfo.InvariantCulture)}\n");

    /// <summary>
    /// Invariant culture keeps the decimal point: 0.0025 never becomes 0,0025.
    /// </summary>
    private static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Backslashes go first. Were quotes replaced first, the backslash added before each would
    /// itself be doubled, and the quote would end the label early.
    /// </summary>
    private static string Escape(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
}
