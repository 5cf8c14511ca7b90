using System.Collections;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Navigation.Panels;

namespace ConvoyRush.Studio.Navigation.Popups;

/// <summary>
/// Shows popups one at a time from a waiting list that is a stack and a queue: <see cref="NavigationType.Stack"/>
/// requests go to the front, <see cref="NavigationType.Queue"/> requests to the back. The front request
/// shows when no popup is open, popups are allowed and the current panel does not blacklist it; a
/// request that cannot show when it is registered moves to the front. After a popup closes the next
/// is considered one fixed time step later.
/// </summary>
public partial class PopupManager : ContentManagerBase
{
    private const int OrderAboveLayer = 5;

    private readonly List<string> _popupsWithTransparentBackground = [];
    private readonly PanelBlackListDictionary _panelBlackListDictionary = new();
    private readonly List<string> _noDuplicateList = [];
    private readonly StackQueue<ViewInfo> _waitStackQueue = new();
    private readonly Action<string> _panelOnOpened;
    private readonly Action<bool> _onAllPanelAnimationsFinished;
    private readonly Action _startOpenFromQueue;
    private IEnumerator? _openFromQueueCoroutine;
    private int _parentOrder;

    public PopupManager()
    {
        _panelOnOpened = PanelOnOpened;
        _onAllPanelAnimationsFinished = OnAllPanelAnimationsFinished;
        _startOpenFromQueue = () => StartOpenFromQueue(skipAnimations: false);
    }

    /// <summary>The master switch: while false, only requests are kept and nothing shows.</summary>
    public bool ShouldOpenPopup { get; set; } = true;

    /// <summary>Raised whenever a request is registered or a restore is requested.</summary>
    public event Action? IncomingPopupScreen;

    /// <summary>Raised whenever the manager finds the waiting list empty.</summary>
    public event Action? AllPopupsClosed;

    public new ZolLog Log { get; } = new("PopupManager", DebugLevels.Info);

    public PopupView? ActivePopupView => ActiveView as PopupView;

    /// <summary>The sorting order given to a popup when it shows: that of the manager's canvas plus 5.</summary>
    public int CurrentOrder => _parentOrder + OrderAboveLayer;

    public bool IsQueueStackEmpty => _waitStackQueue.Count == 0;

    /// <summary>Content types whose dimming background is made fully transparent.</summary>
    public List<string> PopupsWithTransparentBackground => _popupsWithTransparentBackground;

    /// <summary>Panel content type → popup content types that do not show on it (unless forced).</summary>
    public PanelBlackListDictionary PanelBlackLists => _panelBlackListDictionary;

    /// <summary>Content types that may not be registered while one is shown or waiting.</summary>
    public List<string> NoDuplicateList => _noDuplicateList;

    /// <summary>The waiting requests, front to back.</summary>
    public IEnumerable<ViewInfo> WaitingList => _waitStackQueue;

    protected override void Start()
    {
        base.Start();
        _parentOrder = GetComponent<Canvas>()?.SortingOrder ?? 0;
    }

    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        Register(new PopupParams(contentType, navigationType));

    public void Register(PopupParams? popupToBeOpened)
    {
        if (popupToBeOpened is null)
        {
            base.Log.Error("Content Params could NOT be found!");
            return;
        }
        Log.Debug("REGISTER POPUP: " + popupToBeOpened);
        var info = CreateOpenInfo(popupToBeOpened);
        var contentType = popupToBeOpened.ContentType;
        if (contentType is not null && _noDuplicateList.Contains(contentType)
            && (ActivePopupView?.ContentType == contentType || ExistsInQueue(contentType)))
        {
            Log.Error("Same content with type " + contentType + " exists in queue. Discarding...");
            return;
        }
        IncomingPopupScreen?.Invoke();
        if (IsBlacklisted(popupToBeOpened) || !ShouldOpen(false))
            popupToBeOpened.NavigationType = NavigationType.Stack;
        if (popupToBeOpened.NavigationType == NavigationType.Stack)
            _waitStackQueue.Push(info);
        else
            _waitStackQueue.Enqueue(info);
        StartOpenFromQueue(skipAnimations: false);
    }

    /// <summary>Asks for a closed popup to show again with the params it was last opened with.</summary>
    public bool Restore(string contentType, object? restoreArgs = null)
    {
        var info = CreateRestoreInfo(contentType, restoreArgs);
        if (info.Params is null)
        {
            Log.Error("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!");
            return false;
        }
        Log.Debug("REGISTER POPUP FOR RESTORE: " + info.Params);
        IncomingPopupScreen?.Invoke();
        _waitStackQueue.Push(info);
        StartOpenFromQueue(skipAnimations: false);
        return true;
    }

    /// <summary>Whether the front request may show now. With <paramref name="shouldRegisterForPanelOpen"/>, a blocking panel stops the routine until the next panel opens.</summary>
    public bool ShouldOpen(bool shouldRegisterForPanelOpen = false)
    {
        var should = ShouldOpenPopup;
        var front = _waitStackQueue.PeekStack();
        if (should && front?.Params is { ForceShow: true })
            return true;
        if (ActivePopupView is { } active && IsBlacklisted(active.ContentType))
            return shouldRegisterForPanelOpen && WaitForNextPanel();
        if (front is null)
            return should;
        var blacklisted = IsBlacklisted(front.Params);
        if (shouldRegisterForPanelOpen && blacklisted)
            return WaitForNextPanel();
        return should && !blacklisted;
    }

    /// <summary>Opens at once, bypassing the waiting list and every check.</summary>
    public PopupView? Open(string contentType, NavigationType navigationType = NavigationType.Stack) =>
        OpenRequest(new PopupParams(contentType, navigationType));

    /// <summary>Closes the active popup if it has this content type (or none is active).</summary>
    public void Close(string contentType)
    {
        if (ActivePopupView is null || ActivePopupView.ContentType == contentType)
            Close();
        else
            Log.Warning("Popup is NOT active: " + contentType);
    }

    public override void Close()
    {
        Log.Debug("Closing...");
        base.Close();
        if (ActivePopupView is not { } active)
            return;
        Log.Warning("Closing active view...", "Close");
        active.ClosePopup();
    }

    public void CloseNow(string contentType)
    {
        if (ActivePopupView is null || ActivePopupView.ContentType == contentType)
            CloseNow();
        else
            Log.Warning("Popup is NOT active: " + contentType);
    }

    public void CloseNow()
    {
        Log.Debug("Closing Now!");
        base.Close();
        if (ActivePopupView is not { } active)
            return;
        Log.Warning("Closing active view Now!", "Close");
        active.ClosePopupNow();
    }

    public void CloseButtonClicked()
    {
        if (ActivePopupView is not { } active)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }
        active.CloseButtonClicked();
    }

    /// <summary>The popup defined for the type; an undefined type or a view of another class is a programming error.</summary>
    public PopupView GetPopupView(string contentType) =>
        Definitions.TryGetValue(contentType, out var view)
            ? (PopupView)view
            : throw new KeyNotFoundException($"Content type {contentType} is not defined as a popup!");

    public void EmptyQueue() => _waitStackQueue.Clear();

    public bool ExistsInQueue(string contentType)
    {
        foreach (var info in _waitStackQueue)
        {
            if (info.Params?.ContentType == contentType)
                return true;
        }
        return false;
    }

    protected override void ContentClosed(bool isSuccess)
    {
        base.ContentClosed(isSuccess);
        CoroutineController.DoAfterFixedUpdate(_startOpenFromQueue);
    }

    private static ViewInfo CreateOpenInfo(PopupParams popupParams) => new() { Params = popupParams };

    /// <summary>A restore request; its params are absent when the type is undefined or its popup never opened.</summary>
    private ViewInfo CreateRestoreInfo(string? contentType, object? restoreArgs) => new()
    {
        Restore = true,
        RestoreArgs = restoreArgs,
        Params = contentType is not null && Definitions.TryGetValue(contentType, out var view) ? view.Params as PopupParams : null,
    };

    private bool IsBlacklisted(PopupParams? popupParams) => popupParams is not null && IsBlacklisted(popupParams.ContentType);

    private bool IsBlacklisted(string? contentType)
    {
        var panel = Nav.Panel.ActiveView;
        return panel?.ContentType is { } panelType
            && _panelBlackListDictionary.TryGetValue(panelType, out var blackList)
            && blackList.Contains(contentType);
    }

    /// <summary>Stops the deciding routine until a panel starts opening; always false.</summary>
    private bool WaitForNextPanel()
    {
        var panels = Nav.Panel;
        panels.Opening -= _panelOnOpened;
        panels.Opening += _panelOnOpened;
        if (_openFromQueueCoroutine is not null && CoroutineController.IsCoroutineRunning(_openFromQueueCoroutine))
            CoroutineController.StopCoroutine(_openFromQueueCoroutine);
        return false;
    }

    /// <summary>Starts the deciding routine, replacing any instance still running.</summary>
    private void StartOpenFromQueue(bool skipAnimations)
    {
        _openFromQueueCoroutine = OpenFromQueue(skipAnimations);
        _openFromQueueCoroutine.StartCoroutine(overrideIfExists: true);
    }

    private IEnumerator OpenFromQueue(bool skipAnimations)
    {
        while (true)
        {
            var ok = ShouldOpen(true);
            yield return WaitEndOfFrame.Instance;
            if (ok)
                break;
        }
        if (ActiveView is not null)
            yield break;
        if (!skipAnimations && Nav.Panel.ActiveView is IPanelAnimationsHandler panel && !panel.IsAnimationsFinished())
        {
            panel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
            panel.AllAnimationsFinished += _onAllPanelAnimationsFinished;
            yield break;
        }
        if (_waitStackQueue.Pop() is { } info)
        {
            if (info.Restore)
                RestoreRequest(info);
            else
                OpenRequest(info.Params);
        }
        else
        {
            AllPopupsClosed?.Invoke();
        }
    }

    private void PanelOnOpened(string contentType)
    {
        Nav.Panel.Opening -= _panelOnOpened;
        StartOpenFromQueue(skipAnimations: false);
    }

    private void OnAllPanelAnimationsFinished(bool isSkipped)
    {
        if (Nav.Panel.ActiveView is IPanelAnimationsHandler panel)
            panel.AllAnimationsFinished -= _onAllPanelAnimationsFinished;
        StartOpenFromQueue(skipAnimations: true);
    }

    private PopupView? OpenRequest(PopupParams? popupParams)
    {
        if ((PopupView?)Initialize(popupParams) is not { } view)
            return null;
        popupParams!.SortingOrder = CurrentOrder;
        return view.OpenPopup(popupParams) ? ActivePopupView : null;
    }

    private PopupView? RestoreRequest(ViewInfo info)
    {
        if ((PopupView?)Initialize(info.Params) is not { } view)
            return null;
        info.Params!.SortingOrder = CurrentOrder;
        return view.RestorePopup(info.RestoreArgs) ? view : null;
    }
}
