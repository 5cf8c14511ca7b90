namespace ConvoyRush.Studio.Navigation.Popups;

/// <summary>
/// Params of a popup request. Two are equal when they ask for the same content type (and, for
/// <see cref="Equals(object)"/>, are of the same class).
/// </summary>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    /// <summary>The last argument is accepted for callers of the older form and ignored.</summary>
    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false, bool showBackgroundImage = true)
        : base(contentType)
    {
        _ = showBackgroundImage;
        NavigationType = navigationType;
        ForceShow = forceShow;
    }

    public NavigationType NavigationType { get; set; }

    /// <summary>Shown even where the current panel blacklists it, once it is at the front.</summary>
    public bool ForceShow { get; set; }

    /// <summary>Set by the manager when the popup is shown; the base views do not read it.</summary>
    public int SortingOrder { get; set; }

    public override PopupParams CreateShallowCopy() => (PopupParams)MemberwiseClone();

    public bool Equals(PopupParams? other) =>
        other is not null && (ReferenceEquals(this, other) || string.Equals(ContentType, other.ContentType, StringComparison.Ordinal));

    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj) || (obj is PopupParams other && other.GetType() == GetType() && Equals(other));

    public override int GetHashCode() => ContentType is null ? 0 : StringComparer.Ordinal.GetHashCode(ContentType);

    public override string ToString() => $"{GetType().Name} {ContentType} ({NavigationType}{(ForceShow ? ", ForceShow" : "")})";
}
