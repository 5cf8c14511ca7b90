namespace ConvoyRush.Studio.Gm.Sessions;

/// <summary>The "/updateSessionData" answer's keys; the client judges that answer by its HTTP status only.</summary>
public sealed class UpdateSessionResponseDTO
{
    public List<string> Keys = [];
}
