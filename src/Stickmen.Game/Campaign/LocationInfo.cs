using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>
/// One campaign location: its battlefield, castles, offer and mission text, fixed at construction.
/// Its completion lives in the settings store under its id + "COMPLETE".
/// </summary>
[Serializable]
public class LocationInfo
{
    public const string COMPLETE = "COMPLETE";
    public const string LOG_COMPLETE = "LOG_COMPLETE";
    const int DefaultOpponentStartGold = 100;

    readonly int _backgroundIndex;
    readonly int _playerCastleIndex;
    readonly int _opponentCastleIndex;
    readonly int _starsToUnlock;
    readonly string _uniquePrefsName;
    readonly string _missionText;
    readonly int _playerAvailableUnitTypes;
    readonly int _playerStartGold;
    readonly bool _showUnitActionsDarkBackground;
    readonly int _opponentStartGold;

    public LocationInfo(string uniquePrefsName, int backgroundIndex, int playerCastleIndex, int opponentCastleIndex, int starsToUnlock,
        string missionText, int playerAvailableUnitTypes, int playerStartGold, bool showUnitActionsDarkBackground)
        : this(uniquePrefsName, backgroundIndex, playerCastleIndex, opponentCastleIndex, starsToUnlock, missionText,
            playerAvailableUnitTypes, playerStartGold, showUnitActionsDarkBackground, DefaultOpponentStartGold)
    {
    }

    public LocationInfo(string uniquePrefsName, int backgroundIndex, int playerCastleIndex, int opponentCastleIndex, int starsToUnlock,
        string missionText, int playerAvailableUnitTypes, int playerStartGold, bool showUnitActionsDarkBackground, int opponentStartGold)
    {
        _uniquePrefsName = uniquePrefsName ?? "";
        _backgroundIndex = backgroundIndex;
        _playerCastleIndex = playerCastleIndex;
        _opponentCastleIndex = opponentCastleIndex;
        _starsToUnlock = starsToUnlock;
        _missionText = missionText ?? "";
        _playerAvailableUnitTypes = playerAvailableUnitTypes;
        _playerStartGold = playerStartGold;
        _showUnitActionsDarkBackground = showUnitActionsDarkBackground;
        _opponentStartGold = opponentStartGold;
    }

    public int BackgroundIndex => _backgroundIndex;
    public int PlayerCastleIndex => _playerCastleIndex;
    public int OpponentCastleIndex => _opponentCastleIndex;
    /// <summary>Stars of its own zone needed before the location opens.</summary>
    public int StarsToUnlock => _starsToUnlock;
    /// <summary>Zone, underscore, location ("0_3"): the stem of the location's settings keys.</summary>
    public string UniquePrefsName => _uniquePrefsName;
    public string MissionText => _missionText;
    /// <summary>Troop slots offered to the player in the castle battle.</summary>
    public int PlayerAvailableUnitTypes => _playerAvailableUnitTypes;
    public int PlayerStartGold => _playerStartGold;
    /// <summary>Whether the battle's order buttons sit on a dark backdrop.</summary>
    public bool ShowUnitActionsDarkBackground => _showUnitActionsDarkBackground;
    public int OpponentStartGold => _opponentStartGold;

    /// <summary>Won at least once; read from and written to the store on every access.</summary>
    public bool IsCompleted
    {
        get => PlayerPrefs.ReadFlag(_uniquePrefsName + COMPLETE, false);
        set => PlayerPrefs.WriteFlag(_uniquePrefsName + COMPLETE, value);
    }

    /// <summary>Reports the completion to analytics, once per installation however often it is won.</summary>
    public void OnLogLevelComplete()
    {
        string key = LOG_COMPLETE + _uniquePrefsName;
        if (PlayerPrefs.ReadFlag(key, false)) return;
        AnalyticsIntegration.LogEvent("Completed " + _uniquePrefsName);
        PlayerPrefs.WriteFlag(key, true);
    }

    public override string ToString() => _uniquePrefsName;
}
