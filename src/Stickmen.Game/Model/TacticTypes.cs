namespace Stickmen.Game;

/// <summary>The standing order of one side. Idling is only ever an event, never a stored tactic.</summary>
public enum TacticTypes
{
    Defend = 0,
    Attack = 1,
}

/// <summary>Which obstacle-generator set a formation battle uses.</summary>
public enum BackgroundTypes
{
    Default = 0,
}
