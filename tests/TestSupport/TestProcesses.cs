namespace ConvoyRush.Tests.Support;

/// <summary>How the tests start the helper processes they kill.</summary>
public static class TestProcesses
{
    /// <summary>The dotnet host running these tests, so a child runs on the same runtime even when dotnet is not on the path.</summary>
    public static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli))
            return fromCli;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
