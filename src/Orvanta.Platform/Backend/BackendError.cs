using System.Globalization;
using System.Text;

namespace Orvanta.Platform.Backend;

/// <summary>
/// Why a backend operation failed: the backend's refusal as it sent it, or the client's own
/// finding when there was no usable answer (see <see cref="ClientErrorCodes"/>).
/// </summary>
public sealed class BackendError
{
    /// <summary>The operation that failed, e.g. "UpdatePlayerStatistics"; empty for errors the game makes itself.</summary>
    public string Operation { get; init; } = "";

    /// <summary>The error's name, e.g. "AccountNotFound".</summary>
    public string Error { get; init; } = "";

    /// <summary>The error's number, e.g. 1001.</summary>
    public int ErrorCode { get; init; }

    public string ErrorMessage { get; init; } = "";

    /// <summary>The HTTP status of the answer; 0 when no answer arrived (refused before sending, network failure).</summary>
    public int HttpCode { get; init; }

    /// <summary>Per-field messages of a validation refusal; empty otherwise.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> ErrorDetails { get; init; } =
        new Dictionary<string, IReadOnlyList<string>>();

    /// <summary>How long the backend asked the client to wait before trying again, when it said so.</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>One readable text with everything known about the failure, for logs.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder();
        if (Operation.Length > 0)
        {
            report.Append(Operation).Append(" failed: ");
        }
        report.Append(ErrorMessage);
        report.Append(" (").Append(Error).Append(' ').Append(ErrorCode.ToString(CultureInfo.InvariantCulture));
        if (HttpCode != 0)
        {
            report.Append(", HTTP ").Append(HttpCode.ToString(CultureInfo.InvariantCulture));
        }
        report.Append(')');
        if (RetryAfter is { } wait)
        {
            report.Append("; retry after ")
                .Append(Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture))
                .Append(" s");
        }
        foreach (var (field, messages) in ErrorDetails)
        {
            foreach (var message in messages)
            {
                report.Append('\n').Append(field).Append(": ").Append(message);
            }
        }
        return report.ToString();
    }

    public override string ToString() => GenerateErrorReport();
}
