using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;

namespace Busway.Tests.Support;

public static class TestScenes
{
    public static SceneDefinition Scene(string name, Action<World, Scene> build) => new(name, build);

    public static SceneDefinition Empty(string name) => new(name, (_, _) => { });

    /// <summary>A host over the given scenes, booted into the first.</summary>
    public static GameHost Boot(params SceneDefinition[] scenes) => new GameHost(new BuildList(scenes)).Boot();
}
