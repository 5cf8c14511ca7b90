using ConvoyRush.GmServer.Report;
using Microsoft.AspNetCore.Http;
using Prometheus;

namespace ConvoyRush.GmServer.Operations;

/// <summary>
/// GET /metrics: this server's measurements in the Prometheus text format, for the holder of the
/// admin token exactly as the report page. Its exporter listens to this server's meter only, into
/// a registry of its own, so nothing else of the process is published.
/// </summary>
internal sealed class MetricsEndpoint : IDisposable
{
    public const string Path = "/metrics";

    private static readonly double[] SecondsBuckets = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];
    private static readonly double[] BatchBuckets = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512];

    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    private readonly IDisposable _adapter;
    private readonly AdminGate _gate;

    public MetricsEndpoint(GmMetrics metrics, AdminGate gate)
    {
        _gate = gate;
        _adapter = MeterAdapter.StartListening(new MeterAdapterOptions
        {
            Registry = _registry,
            // Without its own factory the adapter would put what it reads into the process-wide registry.
            MetricFactory = Metrics.WithCustomRegistry(_registry),
            InstrumentFilterPredicate = instrument => instrument.Meter == metrics.Meter,
            // The label sets are few (endpoints by codes), so a quiet series is kept as long as the exporter allows.
            MetricsExpireAfter = TimeSpan.FromDays(1),
            ResolveHistogramBuckets = instrument => instrument.Unit == "s" ? SecondsBuckets : BatchBuckets,
        });
    }

    public async Task HandleAsync(HttpContext context)
    {
        if (!await _gate.AdmitAsync(context))
            return;
        var response = context.Response;
        response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await _registry.CollectAndExportAsTextAsync(response.Body, context.RequestAborted);
    }

    public void Dispose() => _adapter.Dispose();
}
