using Stickmen.Content;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>
/// A unit template's parts are found once, on the template; each clone's start-up must end with
/// the clone's own parts, and a clone whose tree lost a part before it started is searched again.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UnitPartsTests : GameTestBase
{
    public UnitPartsTests() => ContentInstaller.Install(host);

    [Theory]
    [InlineData("Units/Knight", null)]
    [InlineData("Units/Zombie0", null)]
    [InlineData("Units/Archer", "Health")]
    [InlineData("Units/Knight", "selected object")]
    [InlineData("Units/Knight", "dust")]
    public void A_started_unit_holds_its_own_parts(string path, string? takenAway)
    {
        var template = Resources.Load<GameObject>(path)!;
        var go = EngineObject.Instantiate(template);
        if (takenAway != null) go.transform.Find(takenAway)!.SetParent(null, false);
        var unit = go.GetComponent<Character>()!;

        host.Run(1);

        GameObject? Child(string name) => go.transform.Find(name)?.gameObject;
        Assert.Same(Child("Health"), unit.health);
        Assert.Same(Child("Health")?.transform.Find("Healthbar")?.gameObject, unit.healthbar);
        Assert.Same(Child("selected object"), unit.selectedObject);
        Assert.Same(Child("dust")?.GetComponent<ParticleSystem>(), unit.dustEffect);
        Assert.Equal(go.GetComponentsInChildren<Animator>(), unit.animators);
        Assert.False(unit.health?.activeSelf ?? false);
        Assert.False(unit.selectedObject?.activeSelf ?? false);
        Assert.Equal(takenAway is "Health" or "selected object", log.Errors.Any());

        // The bar the unit fills is its own, not the template's.
        unit.lives = 5;
        unit.UpdateHealthBar();
        var bar = Child("Health")?.transform.Find("Healthbar")!.GetComponent<Slider>();
        if (bar != null) Assert.Equal(5, bar.value);
        Assert.Equal(100, template.transform.Find("Health")!.Find("Healthbar")!.GetComponent<Slider>()!.value);
    }

    /// <summary>
    /// The bar is hidden in the template, so it wakes when it first shows: in that very frame it must
    /// already show the unit's health (the fill's width) in its side's colour.
    /// </summary>
    [Theory]
    [InlineData(false, 50f)]
    [InlineData(true, 50f)]
    [InlineData(true, 20f)]
    public void A_bar_shows_the_units_health_from_the_frame_it_appears(bool enemy, float percent)
    {
        host.Scenes.LoadNow(GameScene.Name);
        host.Run(2);
        var go = GameFactory.CreateGameObject("Units/Knight", new System.Numerics.Vector3(enemy ? 5 : -5, 0, 0))!;
        var unit = go.GetComponent<Character>()!;
        if (enemy) { unit.SetIsEnemy(); GameModel.AddEnemyTroop(go); }
        else GameModel.AddPlayerTroop(go);
        host.Run(1);
        if (enemy) GameModel.OnOpponentSelectAttackInvoke(); else GameModel.OnPlayerSelectAttackInvoke();
        unit.lives = unit.startLives * percent / 100f;

        int frames = 0;
        while (!unit.health!.activeSelf && frames < 120) { host.Run(1); frames++; }

        Assert.True(unit.health.activeSelf, "the bar never showed");
        var fill = unit.healthbar!.GetComponent<MeshRenderer>()!;
        Assert.Equal(1.2f * percent / 100f, fill.transform.localScale.X, 5);
        Assert.Equal(enemy ? new Color(1, 0, 0) : new Color(0, 1, 1), fill.color);
    }
}
