/*
 * Each report runs as a coroutine that builds a form with ZolGm.CreateRequest, posts it through
 * GmPost, yields the request until it is answered and lets GmPost.Succeeded judge the answer.
 * Purchases and push tokens wait for the client to be initialized, while an A/B-test change made
 * too early is dropped. The advertising identifier is sent on two events hooked in the
 * constructor: its arrival and a tracking authorization. What was already sent is remembered by
 * flags in ZolGmConfig, which are kept in the preferences and set only after a success.
 */
using System.Collections;
using System.Globalization;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Gm.Sessions;
using ConvoyRush.Studio.Gm.Tracking;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// Reports what is neither level progress nor quality: purchases ("/payment", the caller told the
/// outcome), the push token and the advertising identifier (both retried every
/// <see cref="RetryInterval"/> seconds until taken) and A/B-test changes; and owns the session
/// reporter, to which the game's ad impressions go.
/// </summary>
public sealed class ZolGmReporting
{
    /// <summary>
    /// The wait is the same after each failure and attempts are not counted; a retry chain ends at
    /// a success or at one of the checks that open the routine.
    /// </summary>
    public const int RetryInterval = 10;

    private readonly ZolGmSessionReporting _zolGmSessionReporting;
    /// <summary>
    /// Holds only the latest payment and is not cleared when that ends, so IsPaymentInProgress also
    /// has to ask whether the routine still runs.
    /// </summary>
    private IEnumerator? _paymentRoutine;
    /// <summary>
    /// Keeps the delegate for the later removal; it stays null when the authorization status was
    /// already settled at construction.
    /// </summary>
    private Action<IDFAAuthorizationStatus>? _onAuthorizationStatusChanged;

    public ZolGmReporting()
    {
        // The event is not replayed to late subscribers, so this object must exist before the
        // platform answers the request that ZolGmConfig's constructor makes.
        ZolGmConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        // Only an undecided status is worth waiting on; with a settled one, the identifier goes
        // out by the arrival event alone.
        if (ZolGmIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
        {
            _onAuthorizationStatusChanged = OnAuthorizationStatusChanged;
            ZolGmIDFAController.AuthorizationStatusChanged += _onAuthorizationStatusChanged;
        }
        _zolGmSessionReporting = new ZolGmSessionReporting();
    }

    public ZolLog Log { get; } = new("ZolGm", DebugLevels.Debug);

    /// <summary>The session and ad-impression reporter.</summary>
    public ZolGmSessionReporting Sessions => _zolGmSessionReporting;

    /// <summary>Whether the payment last started is still being reported.</summary>
    public bool IsPaymentInProgress => _paymentRoutine is not null && CoroutineController.IsCoroutineRunning(_paymentRoutine);

    public void SaveAdWatched(ImpressionData impressionData) => _zolGmSessionReporting.SaveAdWatched(impressionData);

    public void SaveAdWatched(AdFormat adFormat) => _zolGmSessionReporting.SaveAdWatched(adFormat);

    /// <summary>Attribution is not integrated; this does nothing.</summary>
    public void UpdatePlayerAttribution()
    {
    }

    /// <summary>
    /// Reports a purchase once the client is initialized; <paramref name="callback"/> gets whether the
    /// backend approved it and its parsed answer (null when there is none). A payment is not retried.
    /// </summary>
    public void Payment(bool isSubscription, string? receipt, bool userInitiated, decimal? price = null, string? currency = null,
        Action<bool, Dictionary<string, object?>?>? callback = null) => ZolGm.DoAfterInitialized(() =>
    {
        // An empty receipt ends here without a request, and _paymentRoutine keeps whatever it held
        // before.
        if (string.IsNullOrEmpty(receipt))
        {
            Log.Error("Receipt is EMPTY!");
            callback?.Invoke(false, null);
            return;
        }
        Log.Debug("Payment is started");
        // The very enumerator that is started must be stored, because IsPaymentInProgress looks
        // the routine up by that object.
        _paymentRoutine = PaymentRoutine(isSubscription, receipt, userInitiated, price, currency, callback);
        CoroutineController.StartCoroutine(_paymentRoutine);
    });

    private IEnumerator PaymentRoutine(bool isSubscription, string receipt, bool userInitiated, decimal? price, string? currency,
        Action<bool, Dictionary<string, object?>?>? callback)
    {
        // The invariant culture keeps a decimal point whatever the device's language: 4.99 is sent
        // as "4.99", never "4,99". A null price gives null text, which leaves the field out of the
        // form below.
        var priceText = price?.ToString(CultureInfo.InvariantCulture);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Payment:\nIsSubscription: {0}\nPrice: {1}\nCurrency: {2}\nIsNewPayment: {3}\nReceipt: {4}",
            isSubscription, priceText, currency, userInitiated, receipt));
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, ZolGm.PlayerId)
            .Add(GmFields.IsSubscription, isSubscription)
            .Add(GmFields.Receipt, receipt);
        if (priceText is not null)
            form.Add(GmFields.Price, priceText);
        // Only null leaves the field out; an empty currency text is still added.
        if (currency is not null)
            form.Add(GmFields.Currency, currency);
        form.Add(GmFields.UserInitiated, userInitiated);
        var request = GmPost.Send(GmEndpoints.Payment, form);
        Log.Debug("Sending PAYMENT request");
        yield return request;
        // Any status but 200 is a refusal whose body is only logged, so the callback gets no
        // answer object. After a 200 the decision is GmPost.Succeeded's, and its result is handed
        // on for a refusal too, so the caller can look at it.
        if (request.StatusCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Payment REJECTED! responseCode: {0} errorCode: {1}",
                request.StatusCode, ZolGmHelper.ForLog(request.Body)));
            callback?.Invoke(false, null);
            yield break;
        }
        if (GmPost.Succeeded(GmEndpoints.Payment, request, out var result))
        {
            callback?.Invoke(true, result);
            Log.Info("Payment APPROVED!");
        }
        else
        {
            callback?.Invoke(false, result);
        }
    }

    /// <summary>Reports the push token once per installation; <paramref name="oneSignalId"/> is only logged.</summary>
    public void UpdatePushToken(string? pushToken, string? oneSignalId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}, OneSignalId: {1}", pushToken, oneSignalId), "UpdatePushToken");
        ZolGm.DoAfterInitialized(() => CoroutineController.StartCoroutine(UpdatePushTokenRoutine(pushToken, oneSignalId)));
    }

    private IEnumerator UpdatePushTokenRoutine(string? pushToken, string? oneSignalId)
    {
        // Not retried, since the same empty token would fail each time.
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty");
            yield break;
        }
        var config = ZolGm.Config!;
        // The flag says that a token was sent, not which one, so after the first success a
        // different token is turned away too. It also ends a pending retry when another call has
        // succeeded in the meantime.
        if (config.IsPushTokenSent)
        {
            Log.Error("PushToken is ALREADY updated!", "UpdatePushTokenRoutine");
            yield break;
        }
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, ZolGm.PlayerId)
            .Add(GmFields.PushToken, pushToken);
        var request = GmPost.Send(GmEndpoints.UpdatePlayerPushAttributes, form);
        Log.Debug("Token: " + pushToken, "UpdatePushTokenRoutine");
        yield return request;
        if (GmPost.Succeeded(GmEndpoints.UpdatePlayerPushAttributes, request, out _))
        {
            Log.Debug("Push Token is updated successfully");
            config.IsPushTokenSent = true;
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Push Attributes Update FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, ZolGmHelper.ForLog(request.Error), ZolGmHelper.ForLog(request.Body)));
        // The retry goes back through the public method with the same token, so the checks for an
        // empty token and for one already sent run again.
        CoroutineController.DoAfterGivenTime(RetryInterval, () => UpdatePushToken(pushToken, oneSignalId));
    }

    /// <summary>
    /// Reports an A/B-test assignment; <paramref name="callback"/> gets whether the backend answered 200.
    /// The local assignment is not changed. Before initialization nothing is sent and no callback runs.
    /// </summary>
    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback) =>
        CoroutineController.StartCoroutine(UpdateAbTestAttributesCoroutine(abTestId, abTestGroup, callback));

    private IEnumerator UpdateAbTestAttributesCoroutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!ZolGm.IsInitialized)
        {
            Log.Error("Zolvex GM is NOT initialized yet!", "UpdateAbTestAttributesCoroutine");
            yield break;
        }
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, ZolGm.PlayerId)
            .Add(GmFields.AbTestId, abTestId)
            .Add(GmFields.AbTestGroup, abTestGroup);
        var request = GmPost.Send(GmEndpoints.UpdatePlayerAbTestAttributes, form);
        Log.Debug("Sending updatePlayerAbTestAttributes request");
        yield return request;
        // The callback gets this verdict, and a failure is not retried here; a caller that needs
        // the assignment to arrive has to call again.
        var updated = GmPost.Succeeded(GmEndpoints.UpdatePlayerAbTestAttributes, request, out _);
        if (updated)
            Log.Debug("AB Test Attributes is updated successfully");
        else
            Log.Error("AB Test update FAILED!");
        callback?.Invoke(updated);
    }

    /// <summary>
    /// Waits for the controller's readiness flag, not just the client's initialization. In later
    /// sessions this path only logs, leaving the authorization path to send the identifier.
    /// </summary>
    private void OnAdvertisingIdReceived() => ZolGmControllerBase.DoAfterInitialized(() =>
    {
        if (ZolGm.Config?.IsFirstSession == true)
            SendAdvertisingId(skipAdvertisingIdUpdated: false);
        else
            Log.Debug("Not First Session, Skip Advertiser Id Update");
    });

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        // Unsubscribes at the first change whatever the new status is, so this path starts at most
        // one report. It passes true because an identifier sent earlier must not stop the one held
        // after authorization from being sent.
        ZolGmIDFAController.AuthorizationStatusChanged -= _onAuthorizationStatusChanged;
        if (status == IDFAAuthorizationStatus.Authorized)
            SendAdvertisingId(skipAdvertisingIdUpdated: true);
    }

    private void SendAdvertisingId(bool skipAdvertisingIdUpdated) =>
        CoroutineController.StartCoroutine(ReportAdvertisingIdCoroutine(skipAdvertisingIdUpdated));

    private IEnumerator ReportAdvertisingIdCoroutine(bool skipAdvertisingIdUpdated)
    {
        // Read afresh on each attempt, so a retry sends the identifier stored by then. ZolGmConfig
        // stores an empty text for an unusable one, which ends the routine here without a retry.
        var advertisingId = ZolGm.Config?.AdvertisingId;
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == GmValues.ZeroAdvertisingId)
            yield break;
        if (!ZolGm.IsInitialized)
        {
            Log.Error("Zolvex GM is NOT initialized yet!", "ReportAdvertisingIdCoroutine");
            // Starts the whole routine again once the client is ready, so the identifier and the
            // flag are checked anew.
            ZolGm.DoAfterInitialized(() => SendAdvertisingId(skipAdvertisingIdUpdated));
            yield break;
        }
        var config = ZolGm.Config!;
        // With true the flag is ignored on every attempt, so such a chain goes on until its own
        // request succeeds or no usable identifier is left; with false, a success by the other
        // path stops it too.
        if (!skipAdvertisingIdUpdated && config.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }
        var form = ZolGm.CreateRequest()
            .Add(GmFields.PlayerId, ZolGm.PlayerId)
            .Add(GmFields.AdvertiserId, advertisingId);
        var request = GmPost.Send(GmEndpoints.UpdatePlayerAdvertiserId, form);
        Log.Debug("Sending updatePlayerAdvertiserId request");
        yield return request;
        if (GmPost.Succeeded(GmEndpoints.UpdatePlayerAdvertiserId, request, out _))
        {
            Log.Debug("Player Advertising Id is updated successfully");
            config.IsAdvertisingIdUpdated = true;
            yield break;
        }
        Log.Error("Player Advertising Id could NOT be updated! Retrying...");
        CoroutineController.DoAfterGivenTime(RetryInterval, () => SendAdvertisingId(skipAdvertisingIdUpdated));
    }
}
