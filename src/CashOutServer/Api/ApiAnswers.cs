using Microsoft.AspNetCore.Http.HttpResults;

namespace CashOutServer.Api;

/// <summary>The error answers shared by the endpoints, all in the "state" envelope.</summary>
public static class ApiAnswers
{
    public static JsonHttpResult<StateAnswer> Error(int status, string msg) =>
        TypedResults.Json(StateAnswer.Of(status, msg), ServerJsonContext.Default.StateAnswer, statusCode: status);

    public static JsonHttpResult<StateAnswer> BadRequest(string reason) => Error(StatusCodes.Status400BadRequest, reason);

    public static JsonHttpResult<StateAnswer> TooManyRequests() => Error(StatusCodes.Status429TooManyRequests, "too many requests");

    /// <summary>An answer the SDK reads: HTTP 200 with a non-zero "state"."code".</summary>
    public static JsonHttpResult<StateAnswer> Refusal(int code, string msg) =>
        TypedResults.Json(StateAnswer.Of(code, msg), ServerJsonContext.Default.StateAnswer);
}
