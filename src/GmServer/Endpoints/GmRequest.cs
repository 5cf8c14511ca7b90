using ConvoyRush.GmServer.Games;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>A request whose envelope has been accepted: the game it is for and its fields.</summary>
internal sealed record GmRequest(GameDefinition Game, FormFields Fields);
