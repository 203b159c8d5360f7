/*
 * Builds the JSON error results for request handlers: each method fixes the status code and wraps
 * its text in an ErrorBody, so callers supply only the part that varies.
 */
namespace Ledge.Server;

/// <summary>Error answers: a status and one line saying what was wrong, as JSON <c>{"error": "..."}</c>.</summary>
public static class Problems
{
    public static IResult Bad(string error) => Results.Json(new ErrorBody(error), statusCode: StatusCodes.Status400BadRequest);
    public static IResult Unauthorized() => Results.Json(new ErrorBody("sign in: Authorization: Bearer <account id>.<token>"), statusCode: StatusCodes.Status401Unauthorized);
    public static IResult NotFound(string what) => Results.Json(new ErrorBody(what + " not found"), statusCode: StatusCodes.Status404NotFound);
    public static IResult Conflict(string error) => Results.Json(new ErrorBody(error), statusCode: StatusCodes.Status409Conflict);
    /// <summary>
    /// Repeats the text the rate limiter writes on its own rejections, so clients see one message
    /// for both kinds of refusal.
    /// </summary>
    public static IResult TooMany() => Results.Json(new ErrorBody("too many requests; try again later"), statusCode: StatusCodes.Status429TooManyRequests);
    public static IResult TooLarge(long cap) => Results.Json(new ErrorBody($"the recording is larger than {cap} bytes"), statusCode: StatusCodes.Status413PayloadTooLarge);
}

/// <summary>
/// Web JSON defaults turn Error into "error"; renaming the property changes the response.
/// </summary>
public sealed record ErrorBody(string Error);
