namespace ConvoyRush.Studio.Navigation.Panels;

/// <summary>Params of a panel; a panel that needs data takes a subclass.</summary>
public class PanelParams(string contentType) : ContentParams(contentType)
{
    public override PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
