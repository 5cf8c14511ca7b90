/*
 * Checks the backend client's configuration, which keeps its values in the world's preferences,
 * and the merging of game settings from the backend. The tests read and plant raw values under the
 * key constants, so they pin the stored form as well as the properties. A later launch is played
 * by calling Restart with the same preferences and the same fake clock.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Json;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Studio.Gm;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.Studio.Tests.Gm;

[Collection(StudioCollection.Name)]
public sealed class ConfigTests() : GmTest(GmServices())
{
    [Fact]
    public void The_first_run_keeps_its_date_and_device_id_and_a_run_after_midnight_is_a_day_older()
    {
        // Both objects are handed to each Restart, which is how the second run finds what the
        // first one stored.
        var preferences = new MemoryPreferences();
        var dates = new FakeTimeProvider(new DateTimeOffset(2024, 3, 5, 23, 30, 0, TimeSpan.Zero));
        Restart(GmServices(preferences, dates));

        var first = new ZolGmConfig(7, "key");
        Assert.True(first.IsFirstSession);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, preferences.GetInt(ZolGmConfig.IsFirstSessionKey, -1));
        Assert.Equal("05 March 2024", preferences.GetString(ZolGmConfig.InitialLaunchTimeKey));
        Assert.Equal(0, first.UserAge);

        // A planted id shows that the second run reads the stored one and doesn't make a new one.
        preferences.SetString(ZolGmConfig.DeviceIdKey, "kept-id");
        dates.SetUtcNow(new DateTimeOffset(2024, 3, 6, 0, 30, 0, TimeSpan.Zero));
        Restart(GmServices(preferences, dates));
        var second = new ZolGmConfig(7, "key");
        Assert.False(second.IsFirstSession);
        // Age counts calendar dates, not spans of 24 hours: 23:30 to 00:30 is one hour but already
        // one day.
        Assert.Equal(1, second.UserAge);
        Assert.Equal("kept-id", second.DeviceId);

        second.LastActiveAt = dates.GetUtcNow().UtcDateTime;
        Assert.Equal("06 March 2024", preferences.GetString(ZolGmConfig.LastActiveAtKey));
        // A stored date that can't be read gives age 0 and no exception.
        preferences.SetString(ZolGmConfig.InitialLaunchTimeKey, "not a date");
        Assert.Equal(0, second.UserAge);
    }

    /// <summary>
    /// iOS and Android have fixed ids; another platform takes SimulatePlatform. Setting that to 4
    /// keeps it distinct from both, so the row shows where the id came from.
    /// </summary>
    [Theory]
    [InlineData("iOS", 1)]
    [InlineData("Android", 2)]
    [InlineData("Linux", 4)]
    public void The_platform_id_is_one_of_the_phones_or_the_simulated_one(string platform, int id)
    {
        ZolGm.SimulatePlatform = 4;
        Application.Platform = platform;
        Assert.Equal(id, new ZolGmConfig(7, "key").PlatformId);
    }

    [Fact]
    public void Flags_read_true_only_when_stored_as_one()
    {
        var config = new ZolGmConfig(7, "key");
        // Any stored number other than 1 must read as false, so 2 is not treated as true.
        Host.World.Preferences.SetInt(ZolGmConfig.IsPushTokenSentKey, 2);
        Assert.False(config.IsPushTokenSent);
        config.IsPushTokenSent = true;
        Assert.Equal(1, Host.World.Preferences.GetInt(ZolGmConfig.IsPushTokenSentKey));
        Assert.Null(config.PushToken);
    }

    [Fact]
    public void Merging_the_backend_settings_keeps_texts_and_a_zero_version_but_takes_every_switch()
    {
        var local = new ZolGmGameSettings("local-store", legacyMarketingEnabled: true, subscriptionEnabled: true, persistentProgressEnabled: true)
        {
            minClientVersion = 1.2f,
            adjustGiftEvent = "gift",
        };

        // The texts and the subscription switch are absent from this JSON. Missing texts and a
        // version of 0 count as not given and keep the local value, while the missing legacy and
        // subscription switches arrive as false and overwrite true. PersistentProgressEnabled
        // stays true despite the false sent under that name.
        local.CopyFrom(JsonUtility.FromJson<ZolGmGameSettings>("{\"minClientVersion\":0,\"trackProgress\":true,\"PersistentProgressEnabled\":false}"));

        Assert.Equal(("local-store", "gift", 1.2f), (local.AppStoreId, local.AdjustGiftEventToken, local.MinClientVersion));
        Assert.Equal((true, false, false), (local.TrackProgress, local.LegacyMarketingEnabled, local.SubscriptionEnabled));
        Assert.True(local.PersistentProgressEnabled);
        // A non-empty text and a version above zero do replace the local ones.
        local.CopyFrom(new ZolGmGameSettings { minClientVersion = 2f, appStoreId = "new" });
        Assert.Equal(("new", 2f), (local.AppStoreId, local.MinClientVersion));
    }
}
