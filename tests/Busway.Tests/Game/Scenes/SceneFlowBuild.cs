using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Game.Scenes;

/// <summary>
/// A build list shaped like the game's: a launch scene at 0, "Level1".."Level18" at 1..18, then
/// "MainMenu", "Tutorial" and "StageSetter". Every scene but the levels carries a loader with its
/// loading screen and bar; every scene builds in <see cref="Chunks"/> steps so the bar moves.
/// </summary>
internal static class SceneFlowBuild
{
    public const string Launch = "Launch";
    public const int Chunks = 4;

    public static GameHost Boot(Action<GameHost>? beforeBoot = null, Action<string, Scene>? extra = null)
    {
        var host = new GameHost(Create(extra));
        beforeBoot?.Invoke(host);
        return host.Boot();
    }

    public static BuildList Create(Action<string, Scene>? extra = null)
    {
        var list = new BuildList();
        list.Add(Screen(Launch, extra));
        for (var n = 1; n <= Levels.Count; n++)
        {
            var name = LevelName(n);
            list.Add(new SceneDefinition(name, (_, s) => s.Create(name + "Marker")));
        }
        list.Add(Screen(SceneNames.MainMenu, extra));
        list.Add(Screen(SceneNames.Tutorial, extra));
        list.Add(Screen(SceneNames.StageSetter, (name, s) =>
        {
            if (name != SceneNames.StageSetter) return;
            s.Create("LoadAdditiveLevel").AddBehaviour<LoadAdditiveLevel>();
            s.Create("GameplayLevelManager").AddBehaviour<GameplayLevelManager>();
        }, extra));
        return list;
    }

    public static string LevelName(int n) => $"Level{n}";

    public static LoadingScreenManager Loader(this GameHost host) =>
        host.World.FindBehaviour<LoadingScreenManager>() ?? throw new InvalidOperationException("no loader in the loaded scenes");

    public static string[] LoadedNames(this GameHost host) => host.World.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    /// <summary>Runs frames until only that scene is loaded (plus what it adds by itself).</summary>
    public static void RunUntilLoaded(this GameHost host, string scene) =>
        Assert.True(host.RunUntil(() => host.World.Scenes.GetSceneByName(scene) is { IsLoaded: true }, 5f), $"{scene} did not load");

    private static SceneDefinition Screen(string name, params Action<string, Scene>?[] extras) =>
        new(name, (_, s) => BuildScreen(name, s, extras));

    private static IEnumerable<float> BuildScreen(string name, Scene s, Action<string, Scene>?[] extras)
    {
        var loader = s.Create("LoadingScreenManager").AddBehaviour<LoadingScreenManager>();
        var canvas = s.Create("Canvas");
        canvas.AddBehaviour<Canvas>();
        var screen = canvas.AddChild("loadingScreen", active: false);
        screen.AddBehaviour<Panel>();
        loader.loadingScreen = screen;
        loader.slider = screen.AddChild("slider").AddBehaviour<Slider>();
        foreach (var extra in extras) extra?.Invoke(name, s);
        for (var i = 1; i <= Chunks; i++)
        {
            s.Create($"{name}-part{i}");
            yield return i / (float)Chunks;
        }
    }
}
