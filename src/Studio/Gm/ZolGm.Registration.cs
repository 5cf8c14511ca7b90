/*
 * Registers the installation with the backend and repeats the attempt until an answer is accepted.
 * Initialize checks its preconditions and, once there is a connection, starts InitializeRoutine,
 * which posts the device data and passes the outcome to Accept or Fail. Accept fills the shared
 * state and raises the event that DoAfterInitialized waits for; Fail schedules Initialize again
 * with the same config. ZolGm.Create has to run first, and a nonzero PlayerId is what counts as
 * initialized.
 */
using System.Collections;
using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Gm;

public static partial class ZolGm
{
    /// <summary>
    /// Starts the registration with <paramref name="config"/>: at once when connected, otherwise when
    /// the connection comes (the status says <see cref="InitializationStatus.WaitingToConnectInternet"/> meanwhile).
    /// </summary>
    public static void Initialize(ZolGmConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Accept merges the backend's settings into this object and hands it to the event's
        // handlers, so it must exist before a request starts.
        if (S.GameSettings is null)
            throw new InvalidOperationException("ZolGm.Create makes the client before ZolGm.Initialize starts it.");
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "Initialize");
            return;
        }
        // From here CreateRequest works and the ZolGmTrackerUrl setter throws, so the address has
        // to be set before this call, even for an offline run.
        S.Config = config;
        if (S.TrackerUrl.Length == 0)
        {
            // No backend in this run: the status says so once, and the stored settings serve.
            Log.Info("There is NO tracker endpoint: the client runs offline.");
            Status = InitializationStatus.Failed;
            return;
        }
        if (config.GameId == 0)
        {
            Log.Error("Please change default gameId to a valid value!");
            return;
        }
        if (!InternetConnectionController.HasConnection)
            Status = InitializationStatus.WaitingToConnectInternet;
        InternetConnectionController.DoAfterConnectionAvailable(() =>
        {
            Log.Debug("Initialization is started");
            Status = InitializationStatus.Initializing;
            CoroutineController.StartCoroutine(InitializeRoutine());
        });
    }

    private static IEnumerator InitializeRoutine()
    {
        // Checked again because Initialize may have been called twice before the first answer, and
        // the connection may come long after the call.
        if (IsInitialized)
        {
            Log.Error("Already initialized!", "InitializeRoutine");
            yield break;
        }
        var config = Config!;
        // Waits at most 5 seconds of game time for the advertising id, then registers without it.
        if (ZolRuntime.World.Services.Application.Platform == "iOS")
            yield return new WaitUntilWithTimeout(() => config.IsAdvertisingIdReceived, 5f);

        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "Initialize: \nGameId: {0}\nPlatform: {1}\nDeviceId: {2}\nAdvertisingId: {3}\nUserAge: {4}\nLang: {5}\nDeviceModel: {6}\nDeviceOs: {7}",
            config.GameId, config.PlatformId, config.DeviceId, config.AdvertisingId, config.UserAge, config.Language, config.DeviceModel, config.DeviceOs));

        var form = CreateRequest()
            .Add(GmFields.Platform, config.PlatformId)
            .Add(GmFields.Environment, config.Environment)
            .Add(GmFields.DeviceId, config.DeviceId)
            .Add(GmFields.UserAge, config.UserAge)
            .Add(GmFields.Lang, config.Language)
            .Add(GmFields.DeviceModel, config.DeviceModel)
            .Add(GmFields.DeviceOs, config.DeviceOs)
            .Add(GmFields.ClientVersion, config.ClientVersion);
        var advertisingId = config.AdvertisingId;
        // Remembers whether this very request carried the id. The config may receive one while the
        // request is in flight, and Accept must not mark that one as sent.
        var advertiserIdSent = !string.IsNullOrEmpty(advertisingId);
        if (advertiserIdSent)
            form.Add(GmFields.AdvertiserId, advertisingId!);
        form.Add(GmFields.RefSource, ZolGmConfig.GetNonEmptyRefSource())
            .Add(GmFields.AdjustId, GmValues.NotIntegrated);

        Log.Debug("Sending INITIALIZATION request to server: " + ZolGmTrackerUrl);
        // Set by Fail, so a repeated attempt shows the retrying status in place of Initializing.
        var failedBefore = S.FailedOnce;
        if (failedBefore)
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
        var request = GmPost.Send(GmEndpoints.Initialize, form, failedBefore);
        yield return request;
        Log.Debug("Received initialization response.");

        if (GmPost.Succeeded(GmEndpoints.Initialize, request, out var result))
        {
            var answer = RegistrationAnswer.Read(result!, out var problem);
            if (answer is not null)
            {
                Accept(result!, answer, advertiserIdSent);
                yield break;
            }
            Log.Error("Initialization answer REFUSED: " + problem);
        }
        // Reached by a failed request and by a refused answer alike, so both are retried.
        Fail(request);
    }

    private static void Accept(Dictionary<string, object?> parameters, RegistrationAnswer answer, bool advertiserIdSent)
    {
        var state = S;
        state.Parameters = parameters;
        // Makes IsInitialized true. It has to precede ServerTime, whose setter logs ServerTimeNow,
        // and that applies the correction only once initialized.
        PlayerId = answer.PlayerId;
        if (answer.AbTest is var (testId, group))
        {
            Config!.AbTestId = testId;
            Config.AbTestGroup = group;
        }
        if (advertiserIdSent)
            Config!.IsAdvertisingIdUpdated = true;
        // Copied into the existing object before the event is raised, so handlers such as the
        // session reporting's mode check see the merged values.
        if (answer.GameSettings is { } settings)
            state.GameSettings!.CopyFrom(settings);
        else
            Log.Warning("Server did NOT return any GameSettings; the local ones stay.");
        // With the device 100 seconds ahead, the difference is 100 seconds and ServerTimeNow
        // subtracts it. Without a server time the difference is left as it was, zero at first.
        if (answer.ServerTime is { } milliseconds)
            ServerTime = milliseconds.FromUnixTimestamp();
        // Comes before the status change, so StatusChanged listeners see Initialized only after
        // these handlers have run.
        state.RaiseInitialized();
        Status = InitializationStatus.Initialized;
        Log.Debug("Initialization to GM server completed! PlayerId: " + PlayerId.ToString(CultureInfo.InvariantCulture), "InitializeRoutine");
    }

    private static void Fail(WebRequest request)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, ZolGmHelper.ForLog(request.Error), ZolGmHelper.ForLog(request.Body)));
        S.FailedOnce = true;
        var config = Config!;
        // Goes through Initialize and not straight to the routine, so the connection is checked
        // again before the next attempt.
        CoroutineController.DoAfterGivenTime(RetryIntervalInSeconds, () => Initialize(config));
        Status = InitializationStatus.Failed;
    }
}
