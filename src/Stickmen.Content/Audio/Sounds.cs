namespace Stickmen.Content;

/// <summary>Audio sources as the content sets them up.</summary>
public static class Sounds
{
    /// <summary>A loop on a unit that runs from the start, silent until something fades it in, and heard where the unit is.</summary>
    public static AudioSource Loop(AudioClip clip) => new() { clip = clip, loop = true, playOnAwake = true, volume = 0f, spatialBlend = 1f };

    /// <summary>A sound played once when its object appears.</summary>
    public static AudioSource OneShot(AudioClip clip, float volume) => new() { clip = clip, playOnAwake = true, volume = volume };

    /// <summary>A voice played on demand.</summary>
    public static AudioSource Voice(AudioClip? clip, float volume) => new() { clip = clip, volume = volume };
}
