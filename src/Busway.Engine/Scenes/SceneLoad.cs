namespace Busway.Engine.Scenes;

public enum LoadMode
{
    /// <summary>Replaces every loaded scene (but the persistent one).</summary>
    Single,

    /// <summary>Adds the scene to those loaded.</summary>
    Additive,
}

/// <summary>A scene load in progress: progress 0..1 and a done flag, read once per frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition? definition, int buildIndex, LoadMode mode, bool asynchronous)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Mode = mode;
        IsAsynchronous = asynchronous;
    }

    public SceneDefinition? Definition { get; }
    public int BuildIndex { get; }
    public LoadMode Mode { get; }
    public bool IsAsynchronous { get; }

    /// <summary>0..0.9 while the scene is built, 1 once it is live.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The request named no scene of the build list; nothing was loaded.</summary>
    public bool Failed { get; internal set; }

    /// <summary>The scene, once building has begun.</summary>
    public Scene? Scene { get; internal set; }

    internal IEnumerator<float>? Builder { get; set; }

    /// <summary>The builder has run to its end.</summary>
    internal bool Built { get; set; }

    public override string ToString() => $"{Definition?.Name ?? "?"} {Mode} {(IsDone ? "done" : $"{Progress:P0}")}";
}
