/*
 * Pins down how GameModel's static events behave: which operation raises which events, what tactic
 * is stored first, and how subscriptions are ordered, removed and changed during a raise. Two
 * tables, Events and Raisers, tie names to the operations so that tests can loop over them or pick
 * one by name. RecordAll turns each callback into a line of text, and tests compare the whole
 * list. Subscriptions are process-wide, and the reset in the base class keeps one test's callbacks
 * out of the next.
 */
using Stickmen.Game;

namespace Stickmen.Game.Tests.Model;

[Collection(GameStaticsCollection.Name)]
public sealed class GameEventTests : GameTestBase
{
    // Each event by name with its subscribe and unsubscribe operations.
    static readonly (string Name, Action<GameModel.GameEvent> Subscribe, Action<GameModel.GameEvent> Unsubscribe)[] Events =
    [
        ("OnPlayerTacticChange", GameModel.SubscribeOnPlayerTacticChange, GameModel.UnsubscribeOnPlayerTacticChange),
        ("OnPlayerAttackStart", GameModel.SubscribeOnPlayerAttackStart, GameModel.UnsubscribeOnPlayerAttackStart),
        ("OnPlayerDefenseStart", GameModel.SubscribeOnPlayerDefenseStart, GameModel.UnsubscribeOnPlayerDefenseStart),
        ("OnPlayerIdleStart", GameModel.SubscribeOnPlayerIdleStart, GameModel.UnsubscribeOnPlayerIdleStart),
        ("OnOpponentTacticChange", GameModel.SubscribeOnOpponentTacticChange, GameModel.UnsubscribeOnOpponentTacticChange),
        ("OnOpponentAttackStart", GameModel.SubscribeOnOpponentAttackStart, GameModel.UnsubscribeOnOpponentAttackStart),
        ("OnOpponentDefenseStart", GameModel.SubscribeOnOpponentDefenseStart, GameModel.UnsubscribeOnOpponentDefenseStart),
        ("OnOpponentIdleStart", GameModel.SubscribeOnOpponentIdleStart, GameModel.UnsubscribeOnOpponentIdleStart),
        ("OnPressMission", GameModel.SubscribeOnPressMission, GameModel.UnsubscribeOnPressMission),
        ("OnPlayerWin", GameModel.SubscribeOnPlayerWin, GameModel.UnsubscribeOnPlayerWin),
        ("OnStart", GameModel.SubscribeOnStart, GameModel.UnsubscribeOnStart),
    ];

    /// <summary>
    /// Attribute arguments must be constants, so the theory below passes an operation's name and
    /// finds its delegate here.
    /// </summary>
    static readonly Dictionary<string, Action> Raisers = new()
    {
        ["OnPlayerSelectAttackInvoke"] = GameModel.OnPlayerSelectAttackInvoke,
        ["OnPlayerSelectDefenseInvoke"] = GameModel.OnPlayerSelectDefenseInvoke,
        ["OnPlayerSelectIdleInvoke"] = GameModel.OnPlayerSelectIdleInvoke,
        ["OnOpponentSelectAttackInvoke"] = GameModel.OnOpponentSelectAttackInvoke,
        ["OnOpponentSelectDefenseInvoke"] = GameModel.OnOpponentSelectDefenseInvoke,
        ["OnOpponentSelectIdleInvoke"] = GameModel.OnOpponentSelectIdleInvoke,
        ["OnPlayerWinInvoke"] = GameModel.OnPlayerWinInvoke,
        ["OnStartInvoke"] = GameModel.OnStartInvoke,
        ["OnPressMissionInvoke"] = GameModel.OnPressMissionInvoke,
    };

    /// <summary>Listens to all eleven events; each entry names the event and both tactics as seen by the callback.</summary>
    static List<string> RecordAll()
    {
        var seen = new List<string>();
        // The tactics are read when the callback runs, not when it is attached, so each line shows
        // whether the store came before the raise.
        foreach (var (name, subscribe, _) in Events)
            subscribe(() => seen.Add($"{name} {GameModel.PlayerTactic}/{GameModel.OpponentTactic}"));
        return seen;
    }

    /// <summary>
    /// Each row gives an operation and then the exact lines it must produce, in order, as event and
    /// player/opponent tactic. The idle rows still read Attack/Attack: selecting idle raises its
    /// events but leaves the stored tactic alone.
    /// </summary>
    [Theory]
    [InlineData("OnPlayerSelectAttackInvoke", "OnPlayerTacticChange Attack/Attack", "OnPlayerAttackStart Attack/Attack")]
    [InlineData("OnPlayerSelectDefenseInvoke", "OnPlayerTacticChange Defend/Attack", "OnPlayerDefenseStart Defend/Attack")]
    [InlineData("OnPlayerSelectIdleInvoke", "OnPlayerTacticChange Attack/Attack", "OnPlayerIdleStart Attack/Attack")]
    [InlineData("OnOpponentSelectAttackInvoke", "OnOpponentTacticChange Attack/Attack", "OnOpponentAttackStart Attack/Attack")]
    [InlineData("OnOpponentSelectDefenseInvoke", "OnOpponentTacticChange Attack/Defend", "OnOpponentDefenseStart Attack/Defend")]
    [InlineData("OnOpponentSelectIdleInvoke", "OnOpponentTacticChange Attack/Attack", "OnOpponentIdleStart Attack/Attack")]
    [InlineData("OnPlayerWinInvoke", "OnPlayerWin Attack/Attack")]
    [InlineData("OnStartInvoke", "OnStart Attack/Attack")]
    [InlineData("OnPressMissionInvoke", "OnPressMission Attack/Attack")]
    public void Each_operation_stores_its_tactic_then_raises_its_events_in_order(string operation, params string[] expected)
    {
        // Both sides start on Attack so a Defend store, or a wrongly stored idle, shows.
        GameModel.PlayerTactic = TacticTypes.Attack;
        GameModel.OpponentTactic = TacticTypes.Attack;
        var seen = RecordAll();

        Raisers[operation]();

        // The whole sequence is compared, so an extra event, a missing one or a swapped pair
        // fails.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Raising_without_subscribers_only_stores_the_tactic()
    {
        // With no listeners a raise must do nothing rather than fail on an empty event. Taken in
        // the order written, each side selects attack, defence and idle; idle changes nothing, so
        // both end on Defend.
        foreach (var raise in Raisers.Values) raise();
        Assert.Equal(TacticTypes.Defend, GameModel.OpponentTactic);
        // The player stands on Defend by now, so this shows the Attack store that the theory,
        // starting from Attack, cannot.
        GameModel.OnPlayerSelectAttackInvoke();
        Assert.Equal(TacticTypes.Attack, GameModel.PlayerTactic);
    }

    [Fact]
    public void Callbacks_run_in_subscription_order_and_a_double_subscription_runs_twice()
    {
        var seen = new List<string>();
        GameModel.GameEvent a = () => seen.Add("a"), b = () => seen.Add("b");
        GameModel.SubscribeOnPlayerWin(a);
        GameModel.SubscribeOnPlayerWin(b);
        // Attached with += instead of the subscribe operation: both ways must feed the same list,
        // so this lands third.
        GameModel.OnPlayerWin += a;

        GameModel.OnPlayerWinInvoke();

        Assert.Equal(["a", "b", "a"], seen);
    }

    [Fact]
    public void Unsubscribing_removes_the_most_recent_subscription_and_ignores_absent_callbacks()
    {
        var seen = new List<string>();
        GameModel.GameEvent a = () => seen.Add("a"), b = () => seen.Add("b"), never = () => seen.Add("never");
        GameModel.SubscribeOnStart(a);
        GameModel.SubscribeOnStart(b);
        GameModel.SubscribeOnStart(a);

        // From a, b, a the last one goes, leaving a, b. Removing the first instead would leave b,
        // a.
        GameModel.UnsubscribeOnStart(a);
        GameModel.UnsubscribeOnStart(never);
        GameModel.OnStartInvoke();
        Assert.Equal(["a", "b"], seen);

        seen.Clear();
        GameModel.UnsubscribeOnStart(a);
        GameModel.UnsubscribeOnStart(b);
        // The list is already empty here, so this repeats the absent-callback case with nothing
        // subscribed at all.
        GameModel.UnsubscribeOnStart(b);
        GameModel.OnStartInvoke();
        Assert.Empty(seen);
    }

    [Fact]
    public void A_method_group_unsubscribes_with_a_new_delegate_of_the_same_method()
    {
        var listener = new Listener();
        // Each mention of listener.Heard makes a new delegate object. Removal works because
        // delegates are equal when target and method are, so it must compare by equality and not
        // by reference.
        GameModel.OnPressMission += listener.Heard;
        GameModel.OnPressMission -= listener.Heard;
        GameModel.OnPressMissionInvoke();
        Assert.Equal(0, listener.Count);
    }

    sealed class Listener
    {
        public int Count;
        public void Heard() => Count++;
    }

    [Fact]
    public void Subscribing_and_unsubscribing_inside_a_callback_leaves_the_running_invocation_as_raised()
    {
        var seen = new List<string>();
        GameModel.GameEvent late = () => seen.Add("late");
        GameModel.GameEvent doomed = () => seen.Add("doomed");
        GameModel.GameEvent first = () =>
        {
            seen.Add("first");
            GameModel.SubscribeOnPlayerAttackStart(late);
            GameModel.UnsubscribeOnPlayerAttackStart(doomed);
        };
        GameModel.SubscribeOnPlayerAttackStart(first);
        GameModel.SubscribeOnPlayerAttackStart(doomed);

        // The raise works on the callbacks as they stood when it began: doomed still runs though
        // first has just removed it, and late, just added, waits for the next raise.
        GameModel.OnPlayerSelectAttackInvoke();
        Assert.Equal(["first", "doomed"], seen);

        seen.Clear();
        // Left attached, first would run again and subscribe late a second time. Without it only
        // late remains.
        GameModel.UnsubscribeOnPlayerAttackStart(first);
        GameModel.OnPlayerSelectAttackInvoke();
        Assert.Equal(["late"], seen);
    }

    [Fact]
    public void A_raise_inside_a_raise_sees_the_changes_made_before_it_and_the_outer_one_does_not()
    {
        var seen = new List<string>();
        GameModel.GameEvent last = () => seen.Add("last");
        // Ends the recursion: the inner call of first records itself and returns, where it would
        // otherwise raise again without end.
        bool nested = false;
        GameModel.GameEvent first = () =>
        {
            seen.Add("first");
            if (nested) return;
            nested = true;
            // Takes last out only for the inner raise and puts it back afterwards. The list goes
            // from first, last to first alone and back, while the outer raise keeps the two it
            // started with.
            GameModel.UnsubscribeOnPlayerWin(last);
            GameModel.OnPlayerWinInvoke();
            GameModel.SubscribeOnPlayerWin(last);
        };
        GameModel.SubscribeOnPlayerWin(first);
        GameModel.SubscribeOnPlayerWin(last);

        GameModel.OnPlayerWinInvoke();
        // Inner raise: only "first"; the outer raise still ends with "last".
        Assert.Equal(["first", "first", "last"], seen);
        // The count is read from the list after both raises, so it confirms that last was really
        // put back and first was not doubled.
        Assert.Equal(2, GameModel.SubscriberCount(nameof(GameModel.OnPlayerWin)));
    }

    [Fact]
    public void Every_unsubscribe_operation_detaches_from_its_own_event()
    {
        var seen = RecordAll();
        foreach (var (name, subscribe, unsubscribe) in Events)
        {
            // An unsubscribe wired to another event would find nothing to remove there and leave
            // this callback attached, to be heard when all events are raised below. The name in
            // the text tells which event is at fault.
            GameModel.GameEvent extra = () => seen.Add("extra " + name);
            subscribe(extra);
            unsubscribe(extra);
        }
        foreach (var raise in Raisers.Values) raise();
        Assert.DoesNotContain(seen, s => s.StartsWith("extra", StringComparison.Ordinal));
        // Six tactic operations raise two events each, the other three one.
        Assert.Equal(6 * 2 + 3, seen.Count);
    }
}
