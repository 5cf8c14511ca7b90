namespace ConvoyRush.Studio.Navigation;

/// <summary>
/// What a caller passes to open a content. The managers and the view keep a reference to it, so a
/// caller that wants to reuse one for another opening passes a <see cref="CreateShallowCopy"/>.
/// </summary>
public class ContentParams
{
    public ContentParams() { }

    public ContentParams(string contentType) => ContentType = contentType;

    /// <summary>Which content to open.</summary>
    public string? ContentType { get; set; }

    /// <summary>Called with isSuccess once the content has closed; may be absent.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Called once the content counts as opened; may be absent.</summary>
    public Action? OpenCallback { get; set; }

    /// <summary>A field-by-field copy: the same callbacks, content type and subclass fields.</summary>
    public virtual ContentParams CreateShallowCopy() => (ContentParams)MemberwiseClone();

    public override string ToString() => GetType().Name + " " + ContentType;
}
