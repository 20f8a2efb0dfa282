using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Game.Scenes;
using Busway.Game.Tutorial;

namespace Busway.Content.Tutorial;

/// <summary>What one autoplay of the tutorial came to.</summary>
/// <param name="Outcome">"cleared" when the run ended with the main menu loaded, else "failed".</param>
/// <param name="Seconds">Real seconds of the host's clock from the start of the run to the main menu (or to giving up); the hints' freezes count.</param>
/// <param name="Reason">Why a failed run failed; empty when cleared.</param>
public sealed record TutorialReport(string Outcome, float Seconds, string Reason = "")
{
    public bool Cleared => Outcome == TutorialAutoplay.ClearedOutcome;

    /// <summary>The one line `--autoplay Tutorial` prints.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"outcome\":\"{Outcome}\",\"seconds\":{Seconds:0.###}}}");
}

/// <summary>
/// Plays the tutorial through on a host, the `--autoplay Tutorial` run: the menu half's
/// mock-ups are pressed through the real pointer, the drive is driven by the
/// <see cref="TutorialPilot"/>, and the run ends when the main menu has loaded.
/// </summary>
public static class TutorialAutoplay
{
    public const string ClearedOutcome = "cleared";
    public const string FailedOutcome = "failed";

    /// <summary>Real seconds after which a run that has not reached the main menu counts as failed.</summary>
    public const float TimeLimit = 600f;

    /// <summary>How long the player looks at each mock-up before pressing on, real seconds.</summary>
    public const float ReadingSeconds = 1f;

    /// <summary>The mock-ups' controls that lead on, in the order they are pressed.</summary>
    public static readonly string[] MenuPresses =
    {
        nameof(TutorialManager.OnMainMenuPlay), nameof(TutorialManager.OnBusSelectPlay),
        nameof(TutorialManager.OnModeSelect), nameof(TutorialManager.OnLevelSelectButton),
    };

    /// <summary>
    /// Plays the tutorial on <paramref name="host"/>: the one loaded or on its way (after the first
    /// consent), or else loads it. The host's build list must hold "Tutorial" and "MainMenu".
    /// </summary>
    public static TutorialReport Run(GameHost host, Action<GameHost>? eachFrame = null)
    {
        var world = host.World;
        var start = world.Time.RealTime;
        float Elapsed() => (float)(world.Time.RealTime - start);
        TutorialReport Fail(string reason) => new(FailedOutcome, Elapsed(), reason);
        bool Until(Func<bool> condition, float seconds)
        {
            var limit = Math.Min(seconds, TimeLimit - Elapsed());
            var frames = (int)MathF.Ceiling(MathF.Max(0f, limit) / host.FrameDelta);
            for (var i = 0; i < frames; i++)
            {
                if (condition()) return true;
                host.Frame();
                eachFrame?.Invoke(host);
            }
            return condition();
        }

        // After the consent the tutorial's load starts a frame or two later; give it that before loading it here.
        if (!Until(() => Guide(world) is not null || world.Scenes.IsLoading, 0.2f)) world.Scenes.LoadScene(SceneNames.Tutorial);
        if (!Until(() => Guide(world) is not null && !world.Scenes.IsLoading, 60f)) return Fail("the tutorial did not load");

        foreach (var press in MenuPresses)
        {
            if (!Until(() => host.CanClick(press), 10f)) return Fail($"'{press}' could not be pressed");
            Until(() => false, ReadingSeconds);
            try
            {
                host.Click(press);
            }
            catch (InvalidOperationException e)
            {
                return Fail(e.Message);
            }
        }

        var drive = world.FindBehaviour<TutorialDrive>();
        var brake = world.FindObject("Sequence2", includeInactive: true);
        var reverse = world.FindObject("Sequence3", includeInactive: true);
        var barrier = world.FindObject(nameof(TutorialManager.StartingAreaWall), includeInactive: true);
        if (drive is null || brake is null || reverse is null || barrier is null) return Fail("the practice drive is incomplete");
        drive.Bus.Driver = new TutorialPilot(drive.BusRoute, brake, reverse, barrier);

        if (!Until(() => MainMenuLoaded(world), TimeLimit)) return Fail(drive.Controller.Finished ? "the main menu did not load after the finish" : "the bus did not reach the finish");
        return new TutorialReport(ClearedOutcome, Elapsed());
    }

    private static TutorialManager? Guide(World world)
    {
        var guide = world.FindBehaviour<TutorialManager>();
        return guide.IsAlive() ? guide : null;
    }

    private static bool MainMenuLoaded(World world) =>
        world.Scenes.GetSceneByName(SceneNames.MainMenu) is { IsLoaded: true } && !world.Scenes.IsLoading;
}
