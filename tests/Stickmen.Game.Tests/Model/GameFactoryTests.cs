/*
 * Checks that GameFactory.CreateGameObject clones a registered template into the scene at the
 * given place, and that it returns null and logs an error when there is no usable template.
 * Templates are registered per test on the fresh host.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Model;

[Collection(GameStaticsCollection.Name)]
public sealed class GameFactoryTests : GameTestBase
{
    /// <summary>
    /// Covers an unknown path, a resource of the wrong type, and an empty and a null path, which
    /// share one message.
    /// </summary>
    [Theory]
    [InlineData("Test/Missing", "Test/Missing")]
    [InlineData("Test/NotATemplate", "not an object template")]
    [InlineData("", "no resource path")]
    [InlineData(null, "no resource path")]
    public void Without_a_template_nothing_is_created_and_the_error_is_logged(string? path, string logged)
    {
        host.Resources.Register("Test/NotATemplate", () => "just text");
        // Counted before the call, so that an object left behind by a failed creation would show.
        int objects = host.Objects.Count;

        var created = GameFactory.CreateGameObject(path!, new Vector3(1, 2, 3));

        Assert.Null(created);
        Assert.Equal(objects, host.Objects.Count);
        Assert.Contains(log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_is_cloned_into_the_scene_at_the_position()
    {
        host.Resources.Register("Test/Thing", () => new GameObject("Thing"));
        var position = new Vector3(4, 0, -2);

        var thing = GameFactory.CreateGameObject("Test/Thing", position);

        Assert.NotNull(thing);
        Assert.True(EngineObject.IsAlive(thing));
        // The result must be a copy: moving or destroying it would otherwise change the template
        // for later calls.
        Assert.NotSame(Resources.Load("Test/Thing"), thing);
        Assert.Same(thing, GameObject.Find("Thing(Clone)"));
        Assert.Equal(position, thing.transform.position);
        Assert.Equal(Quaternion.Identity, thing.transform.rotation);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_given_rotation_is_applied_and_each_call_makes_a_new_object()
    {
        host.Resources.Register("Test/Thing", () => new GameObject("Thing"));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var first = GameFactory.CreateGameObject("Test/Thing", Vector3.UnitX, rotation)!;
        var second = GameFactory.CreateGameObject("Test/Thing", Vector3.UnitZ, rotation)!;

        Assert.NotSame(first, second);
        // The dot product of two equal unit quaternions is 1; above 0.9999 they differ by less
        // than about 1.6 degrees, which allows for rounding.
        Assert.True(Quaternion.Dot(rotation, first.transform.rotation) > 0.9999f);
        Assert.Equal(Vector3.UnitZ, second.transform.position);
    }
}
