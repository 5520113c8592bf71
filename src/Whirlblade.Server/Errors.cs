namespace Whirlblade.Server;

/// <summary>Every refusal has one shape: <c>{"error": "code", "message": "..."}</c>.</summary>
public static class Errors
{
    public static IResult Result(int status, string code, string message) =>
        Results.Json(new { error = code, message }, statusCode: status);

    public static Task Write(HttpContext http, int status, string code, string message)
    {
        http.Response.StatusCode = status;
        return http.Response.WriteAsJsonAsync(new { error = code, message });
    }

    /// <summary>The code of a status that no endpoint chose itself (an unknown path, a wrong method).</summary>
    public static (string code, string message) ForStatus(int status) => status switch
    {
        400 => ("bad_request", "the request cannot be read"),
        401 => ("unauthorized", "no valid token: send Authorization: Bearer <token>"),
        404 => ("not_found", "nothing here"),
        405 => ("method", "this path does not take that method"),
        413 => ("too_large", "the request is too large"),
        415 => ("content_type", "the request has the wrong content type"),
        429 => ("rate_limited", "too many requests; wait and try again"),
        _ => (status >= 500 ? "internal" : "error", status >= 500 ? "the server failed; try again later" : "the request was refused"),
    };
}
