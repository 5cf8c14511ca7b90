using ConvoyRush.Gm.Protocol;
using Microsoft.AspNetCore.Http;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>The JSON answers the endpoints give.</summary>
internal static class GmAnswers
{
    private static readonly IResult SuccessResult = Results.Json(GmAnswer.Success, GmJsonContext.Default.GmAnswer);

    public static IResult Success() => SuccessResult;

    public static IResult Success(InitializeAnswer answer) => Results.Json(answer, GmJsonContext.Default.InitializeAnswer);

    public static IResult SuccessWithKeys(IReadOnlyList<string> keys) =>
        Results.Json(GmAnswer.Success with { Keys = keys }, GmJsonContext.Default.GmAnswer);

    public static IResult SuccessWithRefused(int refused) =>
        Results.Json(GmAnswer.Success with { Refused = refused }, GmJsonContext.Default.GmAnswer);

    public static IResult Failure(ServerReturnCode code, int statusCode, string message) =>
        Results.Json(GmAnswer.Failure(code, message), GmJsonContext.Default.GmAnswer, statusCode: statusCode);

    /// <summary>The answer to a fault on our side that may pass: the client is to send the same request again.</summary>
    public static IResult TryAgainLater() => Failure(ServerReturnCode.TryAgainLater, StatusCodes.Status503ServiceUnavailable,
        "The server cannot take this request now; send it again later.");
}
