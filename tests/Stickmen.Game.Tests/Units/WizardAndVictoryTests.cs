/*
 * Checks in simulated time how a wizard unit summons skeletons and what a player unit keeps once
 * the player has won. A summoning test builds its unit with SpawnWizard, advances the host frame
 * by frame or by seconds, and counts the results through Skeletons, which reads the GameModel unit
 * list of one side. Those lists and FrameRateCounter are static, so the class joins the statics
 * collection. The frame rate must be measured before a wizard will summon, which makes the order
 * of running the host and spawning matter.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

[Collection(GameStaticsCollection.Name)]
public sealed class WizardAndVictoryTests : UnitTestBase
{
    const string SkeletonPath = "Units/TestSkeleton";

    public WizardAndVictoryTests()
    {
        // Its own scale must not survive summoning.
        host.Resources.Register(SkeletonPath, () => BuildUnit("TestSkeleton", scale: 0.5f));
    }

    /// <summary>
    /// The wait of 100 s keeps a second summoning out of the tests that time the first; tests about
    /// repeated attempts lower it after this returns. With measured set and no rate yet, the clock
    /// has already moved by half a second on return, so callers take their own start time.
    /// </summary>
    Character SpawnWizard(bool enemy, int amount, Vector3? spawnAt = null, bool measured = true)
    {
        // The frame-rate counter reads 0 until its first half second is measured; summoning waits for it.
        if (measured && FrameRateCounter.FramesPerSecond == 0f) host.RunSeconds(0.5f);
        var spawnPoint = new GameObject("SkeletonSpawn", spawnAt ?? new Vector3(2, 0, 0));
        return Spawn(Vector3.Zero, enemy, u =>
        {
            u.wizard = true;
            u.skeleton = Template(SkeletonPath);
            u.skeletonAmount = amount;
            u.newSkeletonsWaitTime = 100f;
            u._skeletonSpawnPos = spawnPoint;
        });
    }

    /// <summary>
    /// The truth test on u drops null and destroyed entries before their name is read. Matching by
    /// prefix accepts a clone whose name continues after the template's.
    /// </summary>
    static List<GameObject> Skeletons(bool enemy) =>
        (enemy ? GameModel.EnemyAllUnits : GameModel.PlayerAllUnits).Where(u => u && u.name.StartsWith("TestSkeleton", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Skeletons_join_the_wizards_side_at_scale_1_7_and_attack_0_1_s_after_appearing(bool enemy)
    {
        SpawnWizard(enemy, amount: 1, spawnAt: new Vector3(2, 0, 3));
        host.Run(1);
        // Single frames stop the loop in the frame the skeleton appears, so the 0.05 s and 0.1 s
        // below count from its appearance. The limit of 60 makes a missing skeleton fail the
        // assertion instead of hanging the test.
        int frames = 0;
        while (Skeletons(enemy).Count == 0 && frames++ < 60) host.Run(1);

        var skeleton = Assert.Single(Skeletons(enemy));
        Assert.Contains(skeleton.transform, enemy ? GameModel.EnemyTroops : GameModel.PlayerTroops);
        Assert.Empty(Skeletons(!enemy));
        // The template has scale 0.5, so a multiplied scale would give 0.85 here; 1.7 shows that
        // it is set outright.
        Assert.Equal(new Vector3(1.7f), skeleton.transform.localScale);
        Assert.Equal(new Vector3(2, 0, 3), skeleton.transform.position);
        var unit = skeleton.GetComponent<Character>()!;
        Assert.Equal(enemy, unit._isEnemy);

        host.RunSeconds(0.05f);
        Assert.Equal("Idle", StateOf(unit));
        host.RunSeconds(0.1f);
        Assert.Equal("Running", StateOf(unit)); // entered the attack without any command
    }

    /// <summary>
    /// Skeletons are 4 / amount seconds apart, starting at 0.5 s: two of them come at 0.5 and 0.5 +
    /// 2 = 2.5. The summoning ends at about 5 s whatever the amount, hence the samples at 4.9 s and
    /// 5.1 s.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0.5f, 1.5f, 2.5f, 3.5f })]
    [InlineData(2, new[] { 0.5f, 2.5f })]
    [InlineData(1, new[] { 0.5f })]
    public void One_summoning_spreads_its_skeletons_over_4_seconds_and_ends_half_a_second_later(int amount, float[] times)
    {
        var wizard = SpawnWizard(enemy: false, amount);
        host.Run(1);
        float start = host.Clock.time;
        var seen = new List<float>();
        bool spawningAt49 = false;
        while (host.Clock.time - start < 5.1f)
        {
            host.Run(1);
            // Two skeletons appearing in one frame would both be entered with that frame's time.
            // The 0.03 s tolerance below covers one frame of 1/60 s.
            int count = Skeletons(false).Count;
            while (seen.Count < count) seen.Add(host.Clock.time - start);
            if (!spawningAt49 && host.Clock.time - start >= 4.9f) spawningAt49 = wizard.wizardSpawns;
            if (wizard.wizardSpawns) Assert.True(wizard.agent!.isStopped);
        }

        Assert.Equal(times.Length, seen.Count);
        for (int i = 0; i < times.Length; i++) Assert.Equal(times[i], seen[i], 0.03f);
        Assert.True(spawningAt49);
        Assert.False(wizard.wizardSpawns);
        Assert.False(wizard.GetComponent<Animator>()!.GetBool("Spawning"));
    }

    [Fact]
    public void A_wizard_does_not_summon_before_the_frame_rate_has_been_measured()
    {
        Assert.Equal(0f, FrameRateCounter.FramesPerSecond);
        var wizard = SpawnWizard(enemy: false, amount: 1, measured: false);
        // The attempt at the start finds no rate and is put off by 2 s, so nothing can appear by
        // 1.5 s. The next one succeeds and its skeleton follows half a second later, well before
        // 3.5 s.
        wizard.newSkeletonsWaitTime = 2f;
        host.RunSeconds(1.5f);
        Assert.Empty(Skeletons(false));
        host.RunSeconds(2f); // measured by now; the next test after the wait passes
        Assert.Single(Skeletons(false));
    }

    [Fact]
    public void A_wizard_does_not_summon_while_the_frame_rate_is_14_or_less()
    {
        // Ten frames a second for a while.
        for (int i = 0; i < 10; i++) { host.Step(); host.FrameDone(0.1f); }
        Assert.True(FrameRateCounter.FramesPerSecond <= 14f);
        // The counter is no longer 0, so SpawnWizard skips its half second at normal speed, which
        // would have raised the measured rate.
        var wizard = SpawnWizard(enemy: false, amount: 1);
        wizard.newSkeletonsWaitTime = 0.5f;
        // 180 steps are 3 s of game time, room for several attempts at a wait of 0.5 s, while the
        // reported frame time holds the rate at ten.
        for (int i = 0; i < 180; i++) { host.Step(); host.FrameDone(0.1f); }
        Assert.Empty(Skeletons(false));
        Assert.False(wizard.wizardSpawns);

        host.RunSeconds(2.5f); // back at 60
        Assert.Single(Skeletons(false));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]   // the second summoning waits while it fights within reach
    public void A_wizard_summons_again_only_when_not_fighting_within_reach(bool opponentInReach, int skeletonsIn10s)
    {
        var wizard = SpawnWizard(enemy: false, amount: 1);
        // A summoning lasts 5 s, so a second fits into the 10 s below, while a third would bring
        // its skeleton too late to be counted.
        wizard.newSkeletonsWaitTime = 0.5f;
        if (opponentInReach) Dummy(new Vector3(1, 0, 0));
        host.Run(1);
        Attack();

        host.RunSeconds(10);

        Assert.Equal(skeletonsIn10s, Skeletons(false).Count);
    }

    [Fact]
    public void On_victory_player_units_stand_idle_in_place_and_leave_the_battle()
    {
        var unit = Spawn(Vector3.Zero, setup: u =>
        {
            u._archer = u.gameObject.AddComponent<archer>();
            u._archer.shooting = true;
        });
        // The many lives keep the opponent alive, so the attack cannot end for lack of a target
        // before victory is declared.
        var enemy = Spawn(new Vector3(1, 0, 0), enemy: true, setup: u => u.lives = 1000f);
        host.Run(1);
        Attack();
        RunPastSearch();
        Assert.True(unit.IsAttacking);
        // Taken before the victory, because a destroyed component no longer leads to its game
        // object.
        var go = unit.gameObject;
        var archer = unit._archer!;

        GameModel.OnPlayerWinInvoke();
        // Shooting stops within the call itself, whereas the components are gone after the next
        // frame has ended, so the frame is run between the two checks.
        Assert.False(archer.shooting);
        host.Run(1);

        Assert.True(EngineObject.IsAlive(go));
        Assert.Null(go.GetComponent<Character>());
        Assert.Null(go.GetComponent<archer>());
        Assert.Equal("Idle", go.GetComponent<Animator>()!.currentState);
        Assert.True(go.GetComponent<NavMeshAgent>()!.isStopped);
        Assert.False(unit.IsAttacking);

        // Gone from the battle: commands no longer reach it, the enemy keeps its component.
        float enemyLives = enemy.lives;
        Attack();
        host.Run(60);
        Assert.Equal(enemyLives, enemy.lives);
        Assert.NotNull(enemy.GetComponent<Character>());
        Assert.Equal(Vector3.Zero, go.transform.position);
    }
}
