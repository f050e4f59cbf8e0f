using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// A few voices sharing a list of clips: each play picks a random clip and takes the first idle
/// voice. When every voice is busy the request is dropped, so a big fight never piles up sounds.
/// </summary>
public class SoundsGroup : Behaviour
{
    public AudioClip[] _soundClips = [];
    public AudioSource[] _audioSource = [];

    public void PlayRandomSound(float pitch)
    {
        var voice = StartRandomClip();
        if (voice != null) voice.pitch = pitch;
    }

    public void PlayRandomSound(Vector3 position)
    {
        var voice = StartRandomClip();
        if (voice != null) voice.transform.position = position;
    }

    public void PlayRandomSound() => StartRandomClip();

    AudioSource? StartRandomClip()
    {
        // The draw happens on every call, played or not, like the clip choice of a real group.
        int index = Random.Range(0, _soundClips.Length);
        if (_soundClips.Length == 0) return null;
        foreach (var voice in _audioSource)
        {
            if (voice == null || voice.isPlaying) continue;
            voice.clip = _soundClips[index];
            voice.Play();
            return voice;
        }
        return null;
    }
}
