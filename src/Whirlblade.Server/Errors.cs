using System.Data.Common;
using Microsoft.AspNetCore.Diagnostics;
using Npgsql;

namespace Whirlblade.Server;

/// <summary>A refusal with its status: answered at once, or kept with a submission and answered from its status URL.</summary>
public sealed record ApiError(int Status, string Code, string Message)
{
    public static readonly ApiError Duplicate = new(409, "duplicate", "this replay was already submitted");
    public static readonly ApiError TicketUsed = new(403, "ticket", "the replay's ticket is used or expired");
    public static readonly ApiError Internal = new(500, "verify_failed", "the replay could not be verified");
    public static readonly ApiError DatabaseDown = new(503, "database", "the database does not answer; try again shortly");

    public IResult ToResult() => TypedResults.Json(new ErrorBody(Code, Message), statusCode: Status);
}

/// <summary>Every refusal has one shape: <c>{"error": "code", "message": "..."}</c>.</summary>
public static class Errors
{
    public static IResult Result(int status, string code, string message) => new ApiError(status, code, message).ToResult();

    public static Task Write(HttpContext http, int status, string code, string message)
    {
        http.Response.StatusCode = status;
        return http.Response.WriteAsJsonAsync(new ErrorBody(code, message));
    }

    /// <summary>The code of a status that no endpoint chose itself (an unknown path, a wrong method).</summary>
    public static (string code, string message) ForStatus(int status) => status switch
    {
        400 => ("bad_request", "the request cannot be read"),
        401 => ("unauthorized", "no valid token: send Authorization: Bearer <token>"),
        404 => ("not_found", "nothing here"),
        405 => ("method", "this path does not take that method"),
        408 => ("timeout", "the request took too long to arrive"),
        413 => ("too_large", "the request is too large"),
        415 => ("content_type", "the request has the wrong content type"),
        429 => ("rate_limited", "too many requests; wait and try again"),
        431 => ("headers_too_large", "the request's headers are too large"),
        503 => ("unavailable", "the server cannot answer now; try again shortly"),
        _ => (status >= 500 ? "internal" : "error", status >= 500 ? "the server failed; try again later" : "the request was refused"),
    };

    /// <summary>True for a failure that says the database cannot be reached (down, restarting, refusing connections), not a fault in a query.</summary>
    public static bool DatabaseUnreachable(Exception e) => e switch
    {
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("57P", StringComparison.Ordinal)
            || p.SqlState.StartsWith("53", StringComparison.Ordinal),
        NpgsqlException => true, // no answer at all: refused, reset, timed out
        Microsoft.Data.Sqlite.SqliteException s => s.SqliteErrorCode is 5 or 6 or 10 or 13 or 14, // busy, locked, I/O, full, cannot open
        TimeoutException => true,
        DbException => false,
        _ => e.InnerException is { } inner && DatabaseUnreachable(inner),
    };
}

/// <summary>
/// The answer to what no endpoint caught: a body that is too large (413), a database that does not
/// answer (503 <c>database</c>, one log line and no stack trace), anything else (500, logged once).
/// </summary>
public sealed class ErrorAnswers(ILogger<ErrorAnswers> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext http, Exception e, CancellationToken ct)
    {
        if (http.Response.HasStarted) return false;
        if (e is OperationCanceledException && http.RequestAborted.IsCancellationRequested) return true; // the client went away
        ApiError answer;
        if (e is BadHttpRequestException bad)
        {
            var (code, message) = Errors.ForStatus(bad.StatusCode);
            answer = new ApiError(bad.StatusCode, code, message);
        }
        else if (Errors.DatabaseUnreachable(e))
        {
            log.LogWarning("database unreachable: {Method} {Path}: {Error}", http.Request.Method, http.Request.Path, e.Message);
            answer = ApiError.DatabaseDown;
        }
        else
        {
            log.LogError(e, "failed: {Method} {Path}", http.Request.Method, http.Request.Path);
            answer = new ApiError(500, "internal", "the server failed; try again later");
        }
        http.Response.Clear();
        http.Response.StatusCode = answer.Status;
        if (answer.Status == 503) http.Response.Headers.RetryAfter = "5";
        await http.Response.WriteAsJsonAsync(new ErrorBody(answer.Code, answer.Message), ct);
        return true;
    }
}
