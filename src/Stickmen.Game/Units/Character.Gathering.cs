namespace Stickmen.Game;

// Gold gathering (castle battle). Gold mining fills this file in: the gathering steps
// ActionRunToResources, ActionCollectResource and ActionBringResourceToCastle, and the use of
// _collectedGold, _resourceBucket, _targetGoldResource and _targetResourceGatePosition.
public partial class Character
{
    /// <summary>
    /// Enters the gathering cycle. Until gold mining exists a gatherer stays in the empty step:
    /// it obeys attack commands like any unit and ignores defence commands.
    /// </summary>
    void StartActionRunToResources()
    {
    }
}
