using ConvoyRush.Gm.Protocol;
using Microsoft.AspNetCore.Http;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>A request the server refuses: the answer's code, HTTP status and a message naming what was wrong.</summary>
internal sealed class GmRequestException(ServerReturnCode code, int statusCode, string message) : Exception(message)
{
    public ServerReturnCode Code { get; } = code;

    public int StatusCode { get; } = statusCode;

    public static GmRequestException Malformed(string message) =>
        new(ServerReturnCode.MalformedRequest, StatusCodes.Status400BadRequest, message);
}
