namespace ConvoyRush.Studio.Gm;

/// <summary>The backend controller placed in the scene; it adds nothing to its base.</summary>
public sealed class ZolGmController : ZolGmControllerBase
{
}
