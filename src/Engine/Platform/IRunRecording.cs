namespace ConvoyRush.Engine.Platform;

/// <summary>The run's input as the host keeps it, so that a tester can hand the run over as a replay.</summary>
public interface IRunRecording
{
    /// <summary>Writes the run so far as a recording in the data folder and logs its path; null when it could not be written (logged).</summary>
    string? SaveReplay();
}
