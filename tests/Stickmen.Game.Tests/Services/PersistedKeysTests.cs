/*
 * Checks the settings store contract of the game's static and per-location accessors, one table
 * row at a time. Each row in Keys pairs a raw key with its default, a boxed read and write through
 * the owning class, and a sample that differs from the default. The theory drives a row through
 * absent, written and deleted states, and looks at the raw value through PlayerPrefs in between,
 * so a renamed key or a changed encoding fails even if the accessor still agrees with itself.
 * PlayerPrefs and the accessors are static state, which is why the class joins the shared
 * collection: xUnit does not run tests of one collection in parallel.
 */
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Services;

/// <summary>Every key the game keeps in the settings store: its type, its default, its owner's accessor and its encoding.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PersistedKeysTests : GameTestBase
{
    /// <summary>
    /// Selects which PlayerPrefs getter checks the raw value. A Flag has no storage type of its
    /// own: it is kept as an int, 1 or 0.
    /// </summary>
    public enum Kind { Int, Float, Flag }

    /// <summary>A key with its owner's accessor (reading and writing as the owner's type, boxed).</summary>
    public sealed record KeyRow(string Key, Kind Kind, object Default, Func<object> Read, Action<object> Write, object Sample)
    {
        /// <summary>
        /// Names the theory case by its key, so a failing row can be told from the others in the
        /// test output.
        /// </summary>
        public override string ToString() => Key;
    }

    /// <summary>
    /// Builds a new object on each call, so the row for 0_3 writes through one instance and reads
    /// through another. The value can only pass between them through state outside the instance.
    /// </summary>
    static LocationInfo Location(string id) => new(id, 0, 0, 0, 0, "", 2, 200, false);

    /// <summary>
    /// The casts unbox, so Default and Sample must hold exactly the owner's type: a boxed float
    /// given to this write would throw instead of being converted.
    /// </summary>
    static KeyRow Int(string key, int d, Func<int> read, Action<int> write, int sample) => new(key, Kind.Int, d, () => read(), v => write((int)v), sample);
    static KeyRow Float(string key, float d, Func<float> read, Action<float> write, float sample) => new(key, Kind.Float, d, () => read(), v => write((float)v), sample);
    /// <summary>
    /// Takes no sample because the opposite of the default is the only value that proves a write.
    /// FIRST_LAUNCH defaults to true, so its sample is false and is stored as 0.
    /// </summary>
    static KeyRow Flag(string key, bool d, Func<bool> read, Action<bool> write) => new(key, Kind.Flag, d, () => read(), v => write((bool)v), !d);

    /// <summary>
    /// A new row needs a sample unlike its default, or the test could pass without anything being
    /// stored. The zone notification row ignores the value it is given, since its owner can only
    /// set the flag; that works because its default is false and its sample therefore true.
    /// </summary>
    public static TheoryData<KeyRow> Keys => new()
    {
        Int("LEVEL", 1, () => GameModel.Level, v => GameModel.Level = v, 7),
        Flag("FIRST_LAUNCH", true, () => GameModel.FirstLaunch, v => GameModel.FirstLaunch = v),
        Flag("FIRST_MISSION_PRESSED", false, () => GameModel.FirstMissionPressed, v => GameModel.FirstMissionPressed = v),
        Flag("TUTORIAL_FINISHED", false, () => GameModel.TutorialFinished, v => GameModel.TutorialFinished = v),
        Int("PLAYER_COLOR", 0, () => GameModel.PlayerColor, v => GameModel.PlayerColor = v, 3),
        Flag("PLAYER_COLOR_SET", false, () => GameModel.PlayerColorSet, v => GameModel.PlayerColorSet = v),
        Flag("AGREED_START_POLICY", false, () => PrivacyPolicy.AgreedStartPolicy, v => PrivacyPolicy.AgreedStartPolicy = v),
        Flag("AGREED_POLICY", false, () => PrivacyPolicy.AgreedPolicy, v => PrivacyPolicy.AgreedPolicy = v),
        Flag("OPT_OUT_TOGGLE", false, () => PrivacyPolicy.OptOut, v => PrivacyPolicy.OptOut = v),
        Int("DID_REVIEW", 0, () => AskForReviewUI.DidReview, v => AskForReviewUI.DidReview = v, 1),
        Int("DAY_SHOWN_REVIEW", 0, () => AskForReviewUI.DayShownReview, v => AskForReviewUI.DayShownReview = v, 17),
        Int("LAUNCH_COUNTER", -1, () => AskForReviewUI.LaunchCounter, v => AskForReviewUI.LaunchCounter = v, 2),
        Int("XML_DAY", 0, () => MoreAppsButton.XmlDay, v => MoreAppsButton.XmlDay = v, 23),
        Flag("0_3COMPLETE", false, () => Location("0_3").IsCompleted, v => Location("0_3").IsCompleted = v),
        Flag("ZONE_UNLOCKED_NOTIFICATION_SHOWED1", false, () => LocationMissionRegistry.IsZoneUnlockedNotificationShowed(1), _ => LocationMissionRegistry.SetZoneUnlockedNotificationShowed(1)),
        Int("QualityLevel", 3, () => GameSettings.QualityLevel, v => GameSettings.QualityLevel = v, 5),
        Int("AntiAliasing", 0, () => GameSettings.AntiAliasing, v => GameSettings.AntiAliasing = v, 1),
        Int("Vsync", 0, () => GameSettings.Vsync, v => GameSettings.Vsync = v, 1),
        Int("textureQuality", 0, () => GameSettings.TextureQuality, v => GameSettings.TextureQuality = v, 1),
        Int("blendWeights", 2, () => GameSettings.BlendWeights, v => GameSettings.BlendWeights = v, 4),
        Int("anisotropicFiltering", 1, () => GameSettings.AnisotropicFiltering, v => GameSettings.AnisotropicFiltering = v, 2),
        Int("shadowProjection", 1, () => GameSettings.ShadowProjection, v => GameSettings.ShadowProjection = v, 0),
        Int("shadowDistance", 40, () => GameSettings.ShadowDistance, v => GameSettings.ShadowDistance = v, 90),
        Int("shadowCascades", 2, () => GameSettings.ShadowCascades, v => GameSettings.ShadowCascades = v, 4),
        Float("ambientLight", 1f, () => GameSettings.AmbientLight, v => GameSettings.AmbientLight = v, 1.4f),
        Float("volume", 1f, () => GameSettings.Volume, v => GameSettings.Volume = v, 0.25f),
        Float("camMoveSpeed", 0f, () => GameSettings.CamMoveSpeed, v => GameSettings.CamMoveSpeed = v, 1.5f),
        Float("camZoomSpeed", 1f, () => GameSettings.CamZoomSpeed, v => GameSettings.CamZoomSpeed = v, 2f),
        Float("camMouseSensitivity", 2f, () => GameSettings.CamMouseSensitivity, v => GameSettings.CamMouseSensitivity = v, 3.5f),
        Float("camClampAngle", 80f, () => GameSettings.CamClampAngle, v => GameSettings.CamClampAngle = v, 60f),
        Flag("Fullscreen", false, () => GameSettings.Fullscreen, v => GameSettings.Fullscreen = v),
        Flag("MORE_APPS_DOWNLOAD", false, () => MoreAppsButton.CatalogueDownload, v => MoreAppsButton.CatalogueDownload = v),
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_reads_its_default_when_absent_and_stores_what_its_accessor_writes_in_its_encoding(KeyRow row)
    {
        // Needs a store without the key, so this read has to come before the first write.
        Assert.Equal(row.Default, row.Read());
        row.Write(row.Sample);
        Assert.Equal(row.Sample, row.Read());
        switch (row.Kind)
        {
            // The fallback is a value no sample uses, so a missing or differently spelled key
            // fails here instead of matching by chance. NaN does the same for floats.
            case Kind.Int: Assert.Equal((int)row.Sample, PlayerPrefs.GetInt(row.Key, int.MinValue)); break;
            case Kind.Float: Assert.Equal((float)row.Sample, PlayerPrefs.GetFloat(row.Key, float.NaN)); break;
            case Kind.Flag:
                Assert.Equal((bool)row.Sample ? 1 : 0, PlayerPrefs.GetInt(row.Key, int.MinValue));
                // Only 1 reads as true.
                PlayerPrefs.SetInt(row.Key, 2);
                // Tells "equals 1" from "is not 0", and from falling back to the default:
                // FIRST_LAUNCH, whose default is true, must also read false here.
                Assert.False((bool)row.Read());
                PlayerPrefs.SetInt(row.Key, 1);
                Assert.True((bool)row.Read());
                break;
        }
        // Nothing is cached: a value written behind the accessor's back is what it reads next.
        PlayerPrefs.DeleteKey(row.Key);
        // After the delete the accessor must return to its default and not to the last stored
        // value; LEVEL goes 1, 7, 1.
        Assert.Equal(row.Default, row.Read());
    }

    [Fact]
    public void The_campaign_logs_a_location_once_under_its_own_key()
    {
        // The id comes after the prefix here, while the completion key in the table puts it first
        // (0_3COMPLETE). The fallback of 0 makes a missing key fail.
        Location("2_1").OnLogLevelComplete();
        Assert.Equal(1, PlayerPrefs.GetInt("LOG_COMPLETE2_1", 0));
    }
}
