using Korvo.Wire;

namespace Korvo.Services.Http;

/// <summary>Failed requests answer a status and a short JSON message, never a stack trace.</summary>
public static class Problems
{
    public static IResult BadRequest(string message) => Error(StatusCodes.Status400BadRequest, message);

    public static IResult Error(int status, string message) =>
        Results.Json(new ErrorBody(message), WireJson.Options, statusCode: status);

    /// <summary>Writes the error straight to the response (middleware, where no result is returned).</summary>
    public static Task WriteAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ErrorBody(message), WireJson.Options);
    }
}
