namespace Stickmen.Game;

/// <summary>One catalogue entry: the unit's template path, its price in gold and its build time in whole seconds.</summary>
public sealed record UnitInfo(string PrefabPath, int TroopCosts, int BuildTime);
