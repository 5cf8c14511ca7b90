using System.Text.Json.Serialization;

namespace ConvoyRush.GmServer;

/// <summary>Compiled JSON of the server's own stored forms, so a start reads no type by reflection.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(System.Text.Json.JsonElement))]
[JsonSerializable(typeof(List<System.Text.Json.JsonElement>))]
internal sealed partial class ServerJsonContext : JsonSerializerContext;
