/*
 * Checks the volume at which a voice is heard, given its distance from the main camera and its
 * spatial blend.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

public sealed class PositionalSoundTests : HostTest
{
    /// <summary>
    /// The fade falls from 1 at 20 to 0 at 140, so 80 gives (140 - 80) / 120 = 0.5 and 0.8 * 0.5 =
    /// 0.4. The blend mixes full volume with that fade: at 0.5 and distance 200 it is half of 1
    /// plus half of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0.8f)]     // inside the full-volume distance
    [InlineData(1f, 80f, 0.4f)]     // half way from 20 to 140
    [InlineData(1f, 200f, 0f)]      // beyond hearing
    [InlineData(0.5f, 200f, 0.4f)]  // half positional: half the fade
    [InlineData(0f, 200f, 0.8f)]    // flat: distance does not matter
    public void A_positional_voice_fades_with_its_distance_from_the_camera(float blend, float distance, float heard)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var source = new GameObject("Voice", new Vector3(distance, 0, 0)).AddComponent(new AudioSource { volume = 0.8f, spatialBlend = blend });
        host.Run(1);
        Assert.Equal(heard, source.HeardVolume(), 3);
    }

    [Fact]
    public void Without_a_camera_a_positional_voice_plays_at_its_own_volume()
    {
        // At 500 a camera at the origin would hear nothing, so 0.7 shows that the fade is skipped.
        var source = new GameObject("Voice", new Vector3(500, 0, 0)).AddComponent(new AudioSource { volume = 0.7f, spatialBlend = 1f });
        host.Run(1);
        Assert.Equal(0.7f, source.HeardVolume(), 3);
    }
}
