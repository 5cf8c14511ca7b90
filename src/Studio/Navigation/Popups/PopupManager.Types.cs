using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Navigation.Popups;

public partial class PopupManager
{
    /// <summary>One waiting request: a popup to open, or one to restore with its earlier params.</summary>
    public sealed class ViewInfo
    {
        public PopupParams? Params { get; set; }

        public bool Restore { get; set; }

        public object? RestoreArgs { get; set; }
    }

    /// <summary>A list of content types.</summary>
    public sealed class ListContainer
    {
        public ListContainer(params string[] contentTypes) => List = [.. contentTypes];

        public List<string> List { get; }

        public bool Contains(string? contentType) => contentType is not null && List.Contains(contentType);
    }

    /// <summary>Panel content type → the popup content types kept away from that panel.</summary>
    public sealed class PanelBlackListDictionary : SerializableDictionary<string, ListContainer>
    {
    }
}
