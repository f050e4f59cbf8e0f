namespace Stickmen.Game;

/// <summary>A battlefield background's sky, fog and ambient light, applied when it is placed.</summary>
public class BackgroundLook : Behaviour
{
    public Color sky = Color.white;
    public Color ambient = Color.gray;

    protected override void Start()
    {
        var camera = Camera.main;
        if (camera) camera!.backgroundColor = sky;
        RenderSettings.fogColor = sky;
        RenderSettings.ambientLight = ambient;
    }
}
