namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>One virtual display for a test class, started on first use and stopped with the class.</summary>
public class DisplayFixture : IDisposable
{
    private readonly Lazy<VirtualDisplay> _display = new(() => new VirtualDisplay());

    public string? Display => _display.Value.Display;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing && _display.IsValueCreated)
            _display.Value.Dispose();
    }
}
