namespace ConvoyRush.GmServer.Hosting;

/// <summary>The server cannot start; the message says what is wrong in one sentence for the operator.</summary>
public sealed class GmServerStartException : Exception
{
    public GmServerStartException(string message) : base(message)
    {
    }

    public GmServerStartException(string message, Exception innerException) : base(message, innerException)
    {
    }

    public GmServerStartException()
    {
    }
}
