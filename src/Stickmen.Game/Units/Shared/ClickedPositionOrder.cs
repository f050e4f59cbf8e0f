using System.Numerics;

namespace Stickmen.Game;

/// <summary>What the clicked-position order needs of a unit, whichever unit component it is.</summary>
public interface IClickOrderable
{
    bool IsSelected { get; set; }
    GameObject? SelectionRing { get; }
    NavMeshAgent? OrderAgent { get; }
    Transform transform { get; }
    bool GoingToClickedPos { get; set; }
    Vector3 TargetPosition { get; set; }
    bool HasArcher { get; }
    Animator[] OrderAnimators { get; }
    bool OrderSummoning { get; }
    float OrderDefaultStoppingDistance { get; }
    bool IsEnemyUnit { get; }
    /// <summary>Puts the unit in the step that walks it to the point (and watches for arrival).</summary>
    void EnterOrderWalk();
    /// <summary>A gold miner still in its gathering cycle.</summary>
    bool IsGathering { get; }
    void ResumeGathering();
    /// <summary>Defends the given point: walks there (if not there) and waits for opponents.</summary>
    void HoldPoint(Vector3 point);
}

/// <summary>
/// The player's move order for selected units, shared by both unit components: a ground press
/// (the right button; with the touch panel, a primary press while its move switch is set) sends
/// every selected unit to the point, and a unit within its stopping distance + 1 of the point
/// returns to its side's tactic.
/// </summary>
public static class ClickedPositionOrder
{
    public const string GroundTag = "Battle ground";
    const string AttackingParameter = "Attacking";
    const float ArcherStoppingDistance = 2f;

    // The press of this frame is cast once, however many units are selected.
    static long _castFrame = -1;
    static bool _castHit;
    static Vector3 _castPoint;
    static Camera? _camera;

    /// <summary>The unit's ring follows its selected flag, whoever changed the flag.</summary>
    public static void ShowRing(IClickOrderable unit)
    {
        var ring = unit.SelectionRing;
        if (ring && ring!.activeSelf != unit.IsSelected) ring.SetActive(unit.IsSelected);
    }

    /// <summary>The order for one unit: nothing unless it is selected and this frame has a ground press.</summary>
    public static void checkForClickedPosition(IClickOrderable unit)
    {
        if (!unit.IsSelected || unit.IsEnemyUnit) return;
        if (!GroundPressThisFrame(out var point)) return;
        var agent = unit.OrderAgent;
        if (agent)
        {
            agent!.isStopped = false;
            agent.SetDestination(point);
            if (unit.HasArcher) agent.stoppingDistance = ArcherStoppingDistance;
        }
        CharacterManager.clickedPos = point;
        unit.TargetPosition = point;
        unit.GoingToClickedPos = true;
        foreach (var animator in unit.OrderAnimators)
            if (animator) animator.SetBool(AttackingParameter, false);
        var marker = CharacterManager.target;
        if (marker)
        {
            marker!.transform.position = point;
            marker.SetActive(true);
        }
        unit.EnterOrderWalk();
    }

    /// <summary>
    /// The arrival rule: within the agent's stopping distance + 1 of the point the order is done,
    /// the stopping distance is the unit's own again and the agent runs on (unless summoning).
    /// </summary>
    public static bool Arrive(IClickOrderable unit)
    {
        var agent = unit.OrderAgent;
        float reach = agent ? agent!.stoppingDistance + 1f : 1f;
        if (Vector3.Distance(unit.transform.position, unit.TargetPosition) > reach) return false;
        unit.GoingToClickedPos = false;
        if (agent)
        {
            agent!.stoppingDistance = unit.OrderDefaultStoppingDistance;
            if (!unit.OrderSummoning) agent.isStopped = false;
        }
        ResumeTactic(unit);
        return true;
    }

    /// <summary>
    /// After the order, what the unit's side's tactic asks: on attack the attack step (which the
    /// order walked in) goes on; on defence the unit holds the point it was sent to; a miner mines on.
    /// </summary>
    static void ResumeTactic(IClickOrderable unit)
    {
        if (unit.IsGathering)
        {
            unit.ResumeGathering();
            return;
        }
        var tactic = unit.IsEnemyUnit ? GameModel.OpponentTactic : GameModel.PlayerTactic;
        if (tactic != TacticTypes.Attack) unit.HoldPoint(unit.TargetPosition);
    }

    static bool GroundPressThisFrame(out Vector3 point)
    {
        long frame = Time.frameCount;
        if (frame != _castFrame)
        {
            _castFrame = frame;
            _castHit = CastPress(out _castPoint);
        }
        point = _castPoint;
        return _castHit;
    }

    static bool CastPress(out Vector3 point)
    {
        point = default;
        bool right = Input.GetMouseButtonDown(1);
        bool primary = PointerPress.Began(out var primaryPoint);
        if (!right && !primary) return false;
        // In first person the buttons are the weapon's.
        if (GameModel.IsInFPSMode) return false;
        // The touch panel is looked for only on a press.
        bool touchPanel = GameObject.Find(TouchControlPanel.ObjectName) != null;
        Vector2 screen;
        if (!touchPanel && right) screen = Input.mousePosition;
        else if (touchPanel && primary && TouchControlPanel.selectionModeMove) screen = primaryPoint;
        else return false;
        // A press on a button is the button's.
        if (PointerPress.IsOverInterface(screen)) return false;
        var camera = PointerPress.MainCamera(ref _camera);
        if (camera == null) return false;
        return GroundUnder(camera.ScreenPointToRay(screen), out point);
    }

    /// <summary>
    /// The ground point on the ray. Units standing on the ground do not block it: a press on a
    /// crowd means the ground under the crowd.
    /// </summary>
    static bool GroundUnder(Ray ray, out Vector3 point)
    {
        const int MaxUnitsPassed = 16;
        const float PastHit = 0.01f;
        point = default;
        var origin = ray.origin;
        for (int i = 0; i <= MaxUnitsPassed; i++)
        {
            if (!Physics.Raycast(new Ray(origin, ray.direction), out var hit)) return false;
            if (hit.collider.CompareTag(GroundTag))
            {
                point = hit.point;
                return true;
            }
            if (!IsUnit(hit.collider.gameObject)) return false;
            origin = hit.point + ray.direction * PastHit;
        }
        return false;
    }

    static bool IsUnit(GameObject go) => go.GetComponent<Character>() != null || go.GetComponent<CharacterAAA>() != null;

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        _castFrame = -1;
        _castHit = false;
        _castPoint = default;
        _camera = null;
    }
}
