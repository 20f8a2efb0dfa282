/*
 * Checks small scene behaviours that move with game time or read a setting once: a camera turned
 * by the pointer, scrolling textures, turning objects and the menu music volume. Boot builds a
 * scene from a delegate and sets the frame length to 0.1 s, so ten frames make one second and
 * speeds can be read off directly. Several tests then set the time scale to zero and run on, to
 * show that the effect depends on game time and not on the number of frames.
 */
using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Game.Level;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Level;

public class SceneryEffectTests
{
    private static GameHost Boot(Action<World, Busway.Engine.Scenes.Scene> build, float frameDelta = 0.1f)
    {
        var host = TestScenes.Boot(TestScenes.Scene("Scenery", build));
        // Set once the host exists, so it governs the frames that the test runs after booting.
        host.FrameDelta = frameDelta;
        return host;
    }

    /// <summary>
    /// Gives the shorter way round between two yaw angles. From 20 to 330 the plain difference is
    /// 310, which is over 180 and becomes -50. The remainder lies between -360 and 360, so one
    /// correction is enough.
    /// </summary>
    private static float SignedYawChange(float before, float after)
    {
        var d = (after - before) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// The screen is 1080 wide, so 540 is the middle and gives no turn. The speed does not grow
    /// with the distance from it: 240 to the left and 260 to the right both give 50 degrees per
    /// second.
    /// </summary>
    [Theory]
    [InlineData(300f, true, -50f)]
    [InlineData(800f, true, 50f)]
    [InlineData(540f, true, 0f)]
    [InlineData(300f, false, 0f)]
    public void CameraMove_TurnsTowardsTheHeldHalfOfTheScreen(float pointerX, bool held, float degreesPerSecond)
    {
        CameraMove move = null!;
        using var host = Boot((_, s) => move = s.Create("cam").AddBehaviour<CameraMove>());
        host.World.Input.ScreenSize = new Vector2(1080, 1920);
        move.Transform.EulerAngles = new Vector3(10f, 20f, 0f);
        var before = move.Transform.EulerAngles;

        for (var i = 0; i < 10; i++)
        {
            // The frame is stepped by hand so that the pointer is set after the input begins its
            // frame and before the world reads it.
            host.World.Input.BeginFrame();
            host.World.Input.SetPointer(new Vector2(pointerX, 500), held);
            host.World.Tick(host.FrameDelta);
        }

        var after = move.Transform.EulerAngles;
        Assert.Equal(degreesPerSecond, SignedYawChange(before.Y, after.Y), 1);
        Assert.Equal(before.X, after.X, 2);
        Assert.Equal(before.Z, after.Z, 2);
        if (held) Assert.Equal(pointerX, move.Difference.X);
    }

    [Fact]
    public void TextureScrollers_SlideWithGameTimeAndStopAtTimeScaleZero()
    {
        Material flare = new("flare"), water = new("water");
        using var host = Boot((_, s) =>
        {
            var f = s.Create("flare");
            f.AddBehaviour(new MeshRenderer { Material = flare });
            f.AddBehaviour<FlareController>();
            var w = s.Create("water");
            w.AddBehaviour(new MeshRenderer { Material = water });
            w.AddBehaviour<WaterfallController>();
        });
        host.RunFrames(19);
        var t = (float)host.World.Time.GameTime;
        // The match is exact: the offset is the total game time multiplied by the speed, not a sum
        // of small steps that would gather rounding errors.
        Assert.Equal(new Vector2(t * 0.25f, 0f), flare.MainTextureOffset);
        Assert.Equal(new Vector2(0f, t * 0.3f), water.MainTextureOffset);

        host.World.Time.TimeScale = 0;
        host.RunFrames(10);
        Assert.Equal(new Vector2(t * 0.25f, 0f), flare.MainTextureOffset);
        Assert.Equal(new Vector2(0f, t * 0.3f), water.MainTextureOffset);
    }

    [Fact]
    public void TextureScrollers_WithoutARendererDoNothingAndLogNothing()
    {
        using var host = Boot((_, s) =>
        {
            s.Create("water").AddBehaviour<WaterfallController>();
            s.Create("flare").AddBehaviour<FlareController>();
        });
        host.RunFrames(5);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Turners_TurnAboutTheirOwnUpAxisInGameTime()
    {
        RotatePlatform platform = null!;
        RotateCamera camera = null!;
        using var host = Boot((_, s) =>
        {
            platform = s.Create("platform").AddBehaviour(new RotatePlatform { rotateSpeed = 30f });
            camera = s.Create("camera").AddBehaviour(new RotateCamera { rotateSpeed = 20f });
        });
        // Tilted objects still turn about their own up axis.
        platform.Transform.EulerAngles = new Vector3(0, 0, 30);
        camera.Transform.EulerAngles = new Vector3(0, 0, 30);
        var platformUp = platform.Transform.Up;
        var platformStart = platform.Transform.Forward;
        var cameraStart = camera.Transform.Forward;

        // At 30 and 20 degrees per second, 3 s give 90 and 60 degrees. The ten paused frames that
        // follow would add another second if the turning ignored the time scale.
        host.RunFrames(30); // 3 s of game time
        host.World.Time.TimeScale = 0;
        host.RunFrames(10);

        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, so it is clamped first.
        static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(90f, Angle(platformStart, platform.Transform.Forward), 0);
        Assert.Equal(60f, Angle(cameraStart, camera.Transform.Forward), 0);
        // Turning about its own tilted axis leaves that axis where it was. Turning about the
        // world's up axis would have moved it.
        Assert.True(Vector3.Distance(platformUp, platform.Transform.Up) < 1e-4f);
    }

    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData(0.9f, 0.9f)]
    public void MainMenuBGController_SetsTheSavedMusicVolumeAtCreation(float? saved, float expected)
    {
        // The host is built by hand because the volume has to be saved before booting, as it is
        // read when the controller is created. Without a saved value the volume is 0.5.
        var host = new GameHost(new Busway.Engine.Scenes.BuildList(new[]
        {
            TestScenes.Scene("Menu", (_, s) =>
            {
                var o = s.Create("bg");
                o.AddBehaviour<AudioSource>();
                o.AddBehaviour<MainMenuBGController>();
            }),
        }));
        using var _ = host;
        if (saved is { } v) host.Prefs.SetFloat("MusicVolume", v);
        host.Boot();
        var bg = host.Find("bg")!.GetBehaviour<MainMenuBGController>()!;
        Assert.Equal(expected, bg.mainMenuSource!.Volume);
    }
}
