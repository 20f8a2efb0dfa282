using Busway.Engine.Core;

namespace Busway.Engine.Scenes;

/// <summary>
/// A scene in the build list: its name and the builder that composes it. A builder adds objects
/// to the scene it is given and yields its progress (0..1) between chunks of work, so an
/// asynchronous load spreads over frames and its bar means something.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Func<World, Scene, IEnumerable<float>> _build;

    public SceneDefinition(string name, Func<World, Scene, IEnumerable<float>> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>A scene built in one go.</summary>
    public SceneDefinition(string name, Action<World, Scene> build)
        : this(name, (w, s) => Once(build, w, s))
    {
    }

    public string Name { get; }

    internal IEnumerator<float> Build(World world, Scene scene) => _build(world, scene).GetEnumerator();

    private static IEnumerable<float> Once(Action<World, Scene> build, World w, Scene s)
    {
        build(w, s);
        yield return 1f;
    }

    public override string ToString() => Name;
}
