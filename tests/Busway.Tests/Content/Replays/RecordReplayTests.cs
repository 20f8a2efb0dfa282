using Busway.Content.Autoplay;
using Busway.Engine.Hosting;
using Busway.Engine.Input;
using Busway.Game.Replay;

namespace Busway.Tests.Content.Replays;

/// <summary>
/// A whole level run, recorded and played back from its file, ends exactly where the run did:
/// the same outcome, the same time on the clock to the bit, the same physics state hash.
/// </summary>
public sealed class RecordReplayTests
{
    public static TheoryData<int, int, int, bool, bool> Runs => new()
    {
        // level, bus, traffic seed, keyboard driver with a pause and a camera change, bus route
        { 1, 0, 1, false, false },
        { 5, 3, 2, false, false },
        { 2, 1, 3, true, false },
        // A route: the doors key pressed at each stop, the run on to its result panel.
        { 3, 2, 2, false, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AReplayFromTheFileEndsExactlyAsTheRunDid(int level, int bus, int seed, bool keysWithPauses, bool route)
    {
        LevelAutoplayReport run;
        using (var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta))
        {
            var frame = 0;
            var pausedFrames = 0;
            var cameraChanged = false;
            Action<GameHost>? eachFrame = null;
            if (keysWithPauses)
            {
                // Paused twice (by the pause key and by losing the window's focus), and the camera changed, mid-drive.
                eachFrame = h =>
                {
                    frame++;
                    if (h.World.Time.TimeScale == 0f) pausedFrames++;
                    if (Busway.Vehicle.VehicleController.ActivePlayer is { CameraMode: not Busway.Vehicle.CameraMode.Chase }) cameraChanged = true;
                    if (frame is 400 or 470 or 900) h.HoldKey(Key.P, h.FrameDelta * 0.5f);
                    if (frame == 700) h.HoldKey(Key.C, h.FrameDelta * 0.5f);
                    if (frame == 820) h.SetWindowFocus(false);
                    if (frame == 830) h.SetWindowFocus(true);
                };
            }
            run = LevelAutoplay.Run(host, level, bus, seed, eachFrame, keysWithPauses ? AutoplayDriver.Keys : AutoplayDriver.Autopilot, route);
            if (keysWithPauses)
            {
                Assert.True(pausedFrames > 30, $"paused for {pausedFrames} frames");
                Assert.True(cameraChanged, "the camera key changed nothing");
            }
        }
        Assert.NotNull(run.Record);
        Assert.True(run.IsCleared, run.ToJson());
        if (keysWithPauses) Assert.True(run.Record!.Inputs.Length > 10, "the keys reached the record");

        var bytes = RunRecordFile.Encode(run.Record!);
        Assert.True(RunRecordFile.TryDecode(bytes, out var record, out var reason), reason);
        Assert.Equal(route ? RunMode.Route : RunMode.Racing, record.Mode);
        if (route) Assert.True(run.Route is { Served: > 0 } && record.Inputs.Length > 2, "the doors key reached the record");

        using var replayHost = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: 1f / 144f);
        var replay = LevelAutoplay.Replay(replayHost, record);

        Assert.Null(replay.Mismatch);
        Assert.Equal(run.ToJson(), replay.ToJson());
        Assert.False(Busway.Game.Routes.RouteModeChoice.Chosen, "the replay gives the menu's choice back");
        Assert.Equal(run.Hash, record.Hash);
    }
}
