/*
 * Runs the rest of the pipeline and maps what it throws: an ApiException keeps its status and
 * code, a BadHttpRequestException keeps its status, and other failures become a 500. These catches
 * apply only until the response has started, since its status and headers cannot change
 * afterwards. A cancellation is swallowed only if the client's own abort caused it; otherwise it
 * is handled as a failure.
 */
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Infrastructure;

/// <summary>Turns every refusal and failure into the failure envelope; nothing else reaches the client.</summary>
internal sealed class ErrorHandlingMiddleware(RequestDelegate next, ILogger<ErrorHandlingMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ApiException e) when (!context.Response.HasStarted)
        {
            if (e.RetryAfterSeconds is { } seconds)
                context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ErrorEnvelope.WriteAsync(context, e.HttpStatus, e.ErrorCode, e.Message, e.Details);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            var message = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "Request body is too large." : "Malformed request.";
            await ErrorEnvelope.WriteAsync(context, e.StatusCode, ErrorCodes.InvalidParams, message);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is no one to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            // The details go to the log alone; the client gets a fixed sentence.
            logger.LogError(e, "Unhandled failure in {Path}", context.Request.Path.Value);
            await ErrorEnvelope.WriteAsync(context, StatusCodes.Status500InternalServerError, ErrorCodes.UnknownError,
                "The server failed to handle the request.");
        }
    }
}
