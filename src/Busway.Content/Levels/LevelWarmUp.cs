using System.Numerics;
using Busway.Content.Autoplay;
using Busway.Content.Gameplay;
using Busway.Content.Procedural;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Content.Levels;

/// <summary>
/// While the player is in the menus, a worker thread makes what the first trip to any level
/// would otherwise make behind the loading screen: the level files read, the shared models of
/// the roadside, the traffic and the finish, the gameplay host's own pictures, and one run of
/// the level-building code on a stretch of the first level, then a second of level 1 played in a
/// headless world of its own, so the code of the gameplay host, the physics, the bus and the
/// traffic is compiled before the trip. Once per process, started by the window when the game
/// opens.
/// </summary>
/// <remarks>
/// It touches neither the window's world nor the GPU: only the level data, its own layout,
/// builders and world (a headless one, with its own run of the game's statics, as the tests run
/// side by side), and the shared catalogues, which are made for use from a loader thread (the
/// first one to make a model keeps it, so the level finds it ready).
/// </remarks>
public static class LevelWarmUp
{
    private static int _started;

    /// <summary>The warm-up's work; null until the main menu has started it.</summary>
    public static Task? Running { get; private set; }

    /// <param name="played">
    /// Shown the warm-up's world on the worker once level 1 has played in it, before it goes: the
    /// window takes the shared pictures and models it shows, to upload them while the menus are
    /// shown. It must only read the world.
    /// </param>
    public static void Start(Action<World>? played = null)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        // Its world makes a run of the game's statics of its own, copied from none: nothing of the
        // caller's flows into the worker.
        using (ExecutionContext.SuppressFlow()) Running = Task.Run(() => Run(played));
    }

    /// <remarks>
    /// A fault ends the task and costs only the head start (nothing waits for it; the level makes
    /// the same things when it loads); the tests see it.
    /// </remarks>
    private static void Run(Action<World>? played)
    {
        var level = LevelFile.Get(1);
        foreach (var name in RoadsideModels) SceneryModels.Get(name);
        foreach (var name in SceneryModels.Light.Names) SceneryModels.Light.Get(name);
        foreach (var id in TrafficModels.Ids)
        {
            var model = TrafficModels.Get(id);
            if (id is TrafficModels.Taxi or TrafficModels.Police)
            {
                TrafficCars.Mesh(model);
                TrafficCars.LightMesh(model);
            }
            else if (TrafficModels.Light.Contains(id))
            {
                TrafficModels.Light.Get(id);
            }
        }
        _ = HudArt.Ring;
        _ = HudArt.NotChosen;
        _ = HudArt.GuideArrow;
        _ = HudArt.Beep;
        BuildStretch(level);
        PlayBriefly(played);
    }

    /// <summary>Level 1 through the gameplay host, headless, until a second after it appears.</summary>
    private static void PlayBriefly(Action<World>? played)
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 1);
        host.Boot(SceneNames.StageSetter);
        host.RunSeconds(1f);
        played?.Invoke(host.World);
    }

    /// <summary>Every model a level's roadside, finish and lamps copy.</summary>
    private static readonly string[] RoadsideModels =
    {
        "Building.House", "Building.House.2", "Building.Shop", "Building.Shop.2", "Building.Apartment", "Building.Apartment.2",
        "Building.Office", "Building.Tower", "Tree.Conifer", "Tree.Conifer.Tall", "Tree.Broadleaf", "Tree.Broadleaf.Big", "Bush",
        "LampPost", "FinishGate",
    };

    /// <summary>The first piece of the level's road, its ground, banks and collider, and a little roadside, thrown away.</summary>
    private static void BuildStretch(LevelDefinition level)
    {
        var layout = new LevelLayout(level);
        var look = LevelLook.For(level.Theme);
        var (from, to) = LevelBuilder.Pieces(layout)[0];
        RoadMeshes.Road(layout, from, to, look, "WarmUpRoad");
        foreach (var side in new[] { -1, 1 })
        {
            RoadMeshes.Ground(layout, from, to, side, look, "WarmUpGround");
            LevelBuilder.DoubleSided(RoadMeshes.BankCollider(layout, from, to, side, "WarmUpBank"));
        }
        LevelBuilder.DoubleSided(RoadMeshes.DrivableCollider(layout, from, to, "WarmUpDrivable"));
        RoadMeshes.EndBank(layout, atStart: true, look, "WarmUpEnd");
        layout.Route.Project(layout.Route.PointAt(10f, 20f));

        var dressing = new PieceDressing(litWindows: true);
        var at = Matrix4x4.CreateTranslation(40f, 0f, 10f);
        dressing.Append(at, "Building.Office");
        dressing.Append(at, "Tree.Conifer");
        dressing.Both(at, b => LevelProps.Hedge(b, 6f));
        dressing.Add(x => LevelProps.Lamp(x.Props, x.Glow), x => LevelProps.Lamp(x.Light, x.SpareGlow));
        dressing.Build("WarmUpScenery", "WarmUpLights");
    }
}
