using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Navigation;

/// <summary>
/// Base of the panel, popup and overlay managers: the content definitions (content type → view) of
/// the selected variation, the one content open in this manager, and the events around it. Views are
/// defined while the interface is built (<see cref="AddView"/>), before the manager starts.
/// </summary>
public abstract class ContentManagerBase : Component
{
    public const string DefaultVariation = "Default";

    private readonly Dictionary<Type, string> _typeDictionary = [];
    private readonly Action<bool> _contentClosed;
    private readonly Action _contentOpened;
    private readonly Action<ContentBase> _viewDestroyed;
    private readonly Action<string> _onPreviousContentClosed;
    private Action? _doAfterCloseAction;
    private Action? _runDoAfterCloseAction;

    protected ContentManagerBase()
    {
        _contentClosed = ContentClosed;
        _contentOpened = ContentOpened;
        _viewDestroyed = OnViewDestroyed;
        _onPreviousContentClosed = OnPreviousContentClosed;
    }

    /// <summary>Variation name → (content type → view). A new manager has one empty "Default" variation.</summary>
    public Dictionary<string, Dictionary<string, ContentBase>> Variations { get; } = new(StringComparer.Ordinal)
    {
        [DefaultVariation] = new Dictionary<string, ContentBase>(StringComparer.Ordinal),
    };

    /// <summary>The selected variation's name; always "Default".</summary>
    public string SelectedVariation => DefaultVariation;

    /// <summary>The definitions of the selected variation.</summary>
    public Dictionary<string, ContentBase> Definitions
    {
        get
        {
            var name = SelectedVariation;
            if (string.IsNullOrEmpty(name))
                Log.Error("Selected variation string is null or empty. Fallback to Default.");
            else if (!Variations.ContainsKey(name))
                Log.Error("Variation " + name + " definitions does not exist. Fallback to Default.");
            return Variations[DefaultVariation];
        }
    }

    public ContentParams? ActiveParams { get; private set; }

    public ContentBase? ActiveView { get; private set; }

    public event Action<string>? Opening;

    public event Action<string>? Opened;

    public event Action<string>? Closing;

    public event Action<string>? Closed;

    public event Action<string>? ActiveViewChanged;

    public ZolLog Log { get; } = new("ContentManagerBase", DebugLevels.Info);

    /// <summary>Maps each defined view's class to its content type; two definitions of one class are a scene-building error.</summary>
    protected override void Start()
    {
        foreach (var (contentType, view) in Definitions)
        {
            if (!_typeDictionary.TryAdd(view.GetType(), contentType))
            {
                throw new InvalidOperationException(
                    $"Content types {_typeDictionary[view.GetType()]} and {contentType} both use the view class {view.GetType().Name}: each content type needs a view class of its own.");
            }
        }
    }

    /// <summary>The view defined for view class <typeparamref name="T"/>, as found when the manager started.</summary>
    public T? GetDefinition<T>() where T : ContentBase =>
        _typeDictionary.TryGetValue(typeof(T), out var contentType) && Definitions.TryGetValue(contentType, out var view)
            ? view as T
            : null;

    /// <summary>Defines <paramref name="content"/> under <paramref name="contentType"/>; a type defined already keeps its view.</summary>
    public void AddDefinition(string contentType, ContentBase content, string variation = DefaultVariation)
    {
        ArgumentNullException.ThrowIfNull(contentType);
        ArgumentNullException.ThrowIfNull(content);
        if (!Variations.TryGetValue(variation, out var definitions))
        {
            Log.Warning("Variation " + variation + " does not exist. Adding new.");
            definitions = new Dictionary<string, ContentBase>(StringComparer.Ordinal);
            Variations.Add(variation, definitions);
        }
        if (!definitions.TryAdd(contentType, content))
            Log.Error(contentType + " alreadys EXISTS in definitions!");
    }

    /// <summary>
    /// Builds the view from the named template under this manager's object, hides it and defines it
    /// under <paramref name="contentType"/>. The template must add exactly one view component. Returns
    /// null, keeping the earlier view, when the type is defined already.
    /// </summary>
    public ContentBase? AddView(string contentType, string template, string variation = DefaultVariation)
    {
        var obj = World.Instantiate(template, Transform);
        var view = obj.GetComponent<ContentBase>()
            ?? throw new InvalidOperationException($"The template {template} builds no view: it must add a {nameof(ContentBase)} component to its object.");
        obj.SetActive(false);
        AddDefinition(contentType, view, variation);
        if (Variations[variation][contentType] == view)
            return view;
        obj.Destroy();
        return null;
    }

    /// <summary>Makes the content of the params the active one and returns its view, without touching the view.</summary>
    protected virtual ContentBase? Initialize(ContentParams? contentParams)
    {
        if (contentParams is null)
        {
            Log.Error("Content Params could NOT be found!");
            return null;
        }
        if (contentParams.ContentType is not { } contentType || !Definitions.TryGetValue(contentType, out var view))
        {
            Log.Error("Content Definition could NOT be found!");
            return null;
        }
        Opening?.Invoke(contentType);
        ActiveParams = contentParams;
        ActiveView = view;
        ActiveViewChanged?.Invoke(contentType);
        // Unhooked first: a view whose opening was cut short may still carry the hooks of that opening.
        view.Opened -= _contentOpened;
        view.Opened += _contentOpened;
        view.Closed -= _contentClosed;
        view.Closed += _contentClosed;
        view.Destroyed -= _viewDestroyed;
        view.Destroyed += _viewDestroyed;
        return view;
    }

    /// <summary>Raises <see cref="Closing"/>; the managers add the real closing.</summary>
    public virtual void Close()
    {
        if (Closing is not null && ActiveView is not null)
            Closing(ActiveView.ContentType ?? "");
    }

    /// <summary>Runs <paramref name="onClosed"/> one fixed time step after the active content has closed, or at once when none is open.</summary>
    public void CloseAndDo(Action? onClosed)
    {
        if (ActiveView is null)
        {
            onClosed?.Invoke();
            return;
        }
        if (onClosed is not null)
            _doAfterCloseAction = onClosed;
        Closed -= _onPreviousContentClosed;
        Closed += _onPreviousContentClosed;
        Close();
    }

    public bool CompareActiveContentType(string? contentType) =>
        ActiveView is not null && ActiveView.ContentType == contentType;

    protected virtual void ContentOpened()
    {
        if (ActiveView is null)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        ActiveView.Opened -= _contentOpened;
        var contentType = ActiveParams!.ContentType ?? "";
        Opened?.Invoke(contentType);
        Log.Info("Content Opened: " + contentType);
    }

    protected virtual void ContentClosed(bool isSuccess)
    {
        if (ActiveView is not { } view)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        var contentType = view.ContentType ?? "";
        view.Closed -= _contentClosed;
        view.Opened -= _contentOpened;
        view.Destroyed -= _viewDestroyed;
        ActiveView = null;
        ActiveParams = null;
        Closed?.Invoke(contentType);
    }

    private void OnPreviousContentClosed(string closedContentType)
    {
        Closed -= _onPreviousContentClosed;
        _runDoAfterCloseAction ??= RunDoAfterCloseAction;
        CoroutineController.DoAfterFixedUpdate(_runDoAfterCloseAction);
    }

    private void RunDoAfterCloseAction()
    {
        var action = _doAfterCloseAction;
        _doAfterCloseAction = null;
        action?.Invoke();
    }

    /// <summary>
    /// A view destroyed while open counts as closed without success, and its definition goes with it:
    /// asking for its type again is then refused as undefined instead of opening a dead view that never closes.
    /// </summary>
    private void OnViewDestroyed(ContentBase view)
    {
        // A manager destroyed first is going away with its views: nothing is left to tidy.
        if (view != ActiveView || IsDestroyed)
            return;
        Log.Error("ActiveView " + view.ContentType + " was DESTROYED while open! Treating it as closed.");
        foreach (var definitions in Variations.Values)
        {
            foreach (var (contentType, defined) in definitions.ToList())
            {
                if (defined == view)
                    definitions.Remove(contentType);
            }
        }
        ContentClosed(false);
    }
}
