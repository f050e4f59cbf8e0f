using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>A campaign location; its completion is kept under its unique name + "COMPLETE".</summary>
[Serializable]
public class LocationInfo
{
    public string uniqueName = "";
    /// <summary>Whether the battle's order buttons sit on a dark backdrop.</summary>
    public bool ShowUnitActionsDarkBackground;

    public bool IsCompleted
    {
        get => PlayerPrefs.ReadFlag(uniqueName + "COMPLETE", false);
        set => PlayerPrefs.WriteFlag(uniqueName + "COMPLETE", value);
    }
}
