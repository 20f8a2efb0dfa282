using Busway.Content.Levels;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Tests.Content.Tutorial;

namespace Busway.Tests.Content.Levels;

/// <summary>
/// The renderer lets a mesh's arrays go once merged only when its scene says nothing of its
/// still scenery switches off: a level's, never the tutorial's (its barrier drops mid-drive,
/// and the renderer then merges the rest again from their arrays).
/// </summary>
public class SceneryReleaseTests
{
    [Fact]
    public void ALevelsStillSceneryMayLetItsArraysGo_TheTutorialsMayNot()
    {
        using (var level = new Busway.Engine.Hosting.GameHost(new BuildList(LevelScenes.Definitions)))
        {
            level.Boot(LevelScenes.NameOf(8));
            var still = level.World.FindBehaviours<MeshRenderer>(includeInactive: true).Where(r => r.IsStatic).ToList();
            Assert.NotEmpty(still);
            Assert.All(still, r => Assert.True(r.Mesh!.RendererOnly, r.GameObject.Name));
        }

        using var tutorial = TutorialSceneTests.Boot();
        var tutorialStill = tutorial.World.FindBehaviours<MeshRenderer>(includeInactive: true).Where(r => r.IsStatic).ToList();
        Assert.NotEmpty(tutorialStill);
        Assert.All(tutorialStill, r => Assert.False(r.Mesh!.RendererOnly, r.GameObject.Name));
    }
}
