using System.Diagnostics.Metrics;
using System.Globalization;
using ConvoyRush.Gm.Protocol;

namespace ConvoyRush.GmServer.Operations;

/// <summary>
/// What a server measures, as instruments of its own meter: each protocol request's duration by
/// endpoint and return code (its count is the number of requests), the writes committed together
/// in each batch, and the database's failures. Recording costs next to nothing while no exporter
/// listens, as in the game's embedded server.
/// </summary>
internal sealed class GmMetrics : IDisposable
{
    public const string MeterName = "gmserver";

    /// <summary>The endpoint label of a request to a path the protocol does not have.</summary>
    public const string UnknownEndpoint = "unknown";

    private readonly Histogram<double> _requestDuration;
    private readonly Histogram<int> _writeBatch;
    private readonly Counter<long> _databaseErrors;

    public GmMetrics()
    {
        _requestDuration = Meter.CreateHistogram<double>("request_duration_seconds", "s",
            "Time from a protocol request's arrival to its answer, by endpoint and return code");
        _writeBatch = Meter.CreateHistogram<int>("write_batch_size", "writes",
            "Writes committed together in one transaction; the count is the batches, the sum the writes");
        _databaseErrors = Meter.CreateCounter<long>("database_errors", "errors",
            "Requests and readiness checks the database failed");
    }

    /// <summary>This server's meter; each server has its own, so two in one process never mix their figures.</summary>
    public Meter Meter { get; } = new(MeterName);

    public void Request(string endpoint, ServerReturnCode code, TimeSpan duration) =>
        _requestDuration.Record(duration.TotalSeconds,
            new KeyValuePair<string, object?>("endpoint", endpoint),
            new KeyValuePair<string, object?>("code", CodeLabel(code)));

    public void WriteBatch(int writes) => _writeBatch.Record(writes);

    public void DatabaseError() => _databaseErrors.Add(1);

    private static string CodeLabel(ServerReturnCode code) => ((int)code).ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Meter.Dispose();
}
