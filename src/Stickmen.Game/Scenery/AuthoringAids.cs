namespace Stickmen.Game;

// Aids for looking at a scene while it is authored. Outside the editor they do nothing; with
// --editor (this game's stand-in for the authoring editor) a pause stops the game clock.

/// <summary>In the editor only: pauses the game a moment after the scene starts.</summary>
public class InvokePause : Behaviour
{
    public float timeDelay = 0.2f;

    protected override void Start()
    {
        if (Application.isEditor) Invoke(nameof(Pause), timeDelay);
    }

    public void Pause() => EditorPause.Break(name);
}

/// <summary>In the editor only: <see cref="LatePauseA"/> (bound to a scene event) pauses the game.</summary>
public class LatePause : Behaviour
{
    public void LatePauseA()
    {
        if (Application.isEditor) EditorPause.Break(name);
    }
}

static class EditorPause
{
    public static void Break(string who)
    {
        Debug.Log($"Editor pause ({who})");
        Time.timeScale = 0f;
    }
}

/// <summary>A data asset holding two serializable dictionaries, each empty when the asset is made.</summary>
public class Example
{
    public StringIntDictionary stringIntegerStore = new();
    public GameObjectFloatDictionary gameObjectFloatStore = new();

    public IDictionary<string, int> StringIntegerDictionary => stringIntegerStore.dictionary;
    public IDictionary<GameObject, float> GameObjectFloatDictionary => gameObjectFloatStore.dictionary;
}
