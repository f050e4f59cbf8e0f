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
}
