using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Navigation;

/// <summary>
/// Base of every view: a component on the view's own interface object, shown by one of the managers.
/// A view decides when it counts as opened and closed: it calls <see cref="OnOpened"/> once its
/// entrance is complete and <see cref="OnClosed"/> once it has gone; its manager listens to the
/// <see cref="Opened"/> and <see cref="Closed"/> events those raise.
/// </summary>
public abstract class ContentBase : Component
{
    public string? ContentType { get; private set; }

    /// <summary>Name of the sound for the opening; the framework does not play it.</summary>
    public string? OpeningAudioClip { get; set; }

    /// <summary>Name of the sound for the closing; the framework does not play it.</summary>
    public string? ClosingAudioClip { get; set; }

    public Action<bool>? CloseCallback { get; protected set; }

    public Action? OpenCallback { get; protected set; }

    /// <summary>The params of the last opening; written only by <see cref="Initialize"/>.</summary>
    public ContentParams? Params { get; private set; }

    /// <summary>The result handed to close listeners; subclasses set it.</summary>
    protected bool IsSuccess { get; set; }

    public event Action? Opening;

    public event Action? Opened;

    public event Action<bool>? Closed;

    /// <summary>Raised when the view's object is destroyed, so a manager holding it open can let go.</summary>
    internal event Action<ContentBase>? Destroyed;

    /// <summary>Takes the params and copies their callbacks and content type into the view.</summary>
    protected void Initialize(ContentParams contentParams)
    {
        Params = contentParams;
        OpenCallback = contentParams.OpenCallback;
        CloseCallback = contentParams.CloseCallback;
        ContentType = contentParams.ContentType;
    }

    public virtual void Open(ContentParams contentParams)
    {
        Initialize(contentParams);
        InternalActivateContent();
    }

    /// <summary>Shows the view's object, then raises <see cref="Opening"/>.</summary>
    protected void InternalActivateContent()
    {
        SceneObject.SetActive(true);
        OnOpening();
    }

    protected void OnOpening() => Opening?.Invoke();

    /// <summary>Hides the view's object. Nothing else.</summary>
    public virtual void Close() => SceneObject.SetActive(false);

    /// <summary>Raises <see cref="Opened"/>, then calls the open callback.</summary>
    public virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    /// <summary>Raises <see cref="Closed"/> with <see cref="IsSuccess"/>, then calls the close callback.</summary>
    public virtual void OnClosed()
    {
        var isSuccess = IsSuccess;
        Closed?.Invoke(isSuccess);
        CloseCallback?.Invoke(isSuccess);
    }

    /// <summary>Tells the manager first; a view's own clean-up goes in <see cref="OnViewDestroyed"/>.</summary>
    protected sealed override void OnDestroy()
    {
        Destroyed?.Invoke(this);
        OnViewDestroyed();
    }

    protected virtual void OnViewDestroyed() { }
}
