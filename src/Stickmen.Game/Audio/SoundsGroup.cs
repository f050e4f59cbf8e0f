using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// A pooled set of sounds played at random. Silent for now: the sounds feature gives it its
/// clips and voices; callers can already use it.
/// </summary>
public class SoundsGroup : Behaviour
{
    public void PlayRandomSound() { }
    public void PlayRandomSound(float pitch) { }
    public void PlayRandomSound(Vector3 position) { }
}
