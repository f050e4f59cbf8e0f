namespace Stickmen.Game;

/// <summary>Placed in scenes that want music: makes the one music object, or finds the one that lives on.</summary>
public class CreateMusic : Behaviour
{
    public const string MusicName = "Music";
    public const string MusicPath = "Music/Music";

    protected override void Start()
    {
        var music = GameObject.Find(MusicName);
        Debug.Log("music == null = " + (music == null ? "True" : "False"));
        if (music == null)
        {
            music = GameFactory.CreateGameObject(MusicPath, transform.position);
            if (music == null) return;
            music.transform.localPosition = System.Numerics.Vector3.Zero;
            music.name = MusicName;
            // Outlives every scene change: later scenes find it by name instead of starting it again.
            DontDestroyOnLoad(music);
        }
        else music.transform.localPosition = System.Numerics.Vector3.Zero;
    }
}
