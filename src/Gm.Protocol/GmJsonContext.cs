using System.Text.Json.Serialization;

namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// Compiled JSON reading and writing of the protocol's shapes, shared by client and server so both
/// read and write the same member names. Absent optional members are left out.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(InitializeAnswer))]
[JsonSerializable(typeof(GmAnswer))]
[JsonSerializable(typeof(GmGameSettings))]
[JsonSerializable(typeof(List<ProgressRecord>))]
[JsonSerializable(typeof(List<DesignEventRecord>))]
[JsonSerializable(typeof(SessionDataContainer))]
[JsonSerializable(typeof(ImpressionDataContainer))]
public sealed partial class GmJsonContext : JsonSerializerContext;
