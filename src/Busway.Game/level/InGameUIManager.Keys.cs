using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;

namespace Busway.Game.Level;

/// <summary>
/// The level's keys and pad buttons: Esc or the pause action pauses through the on-screen pause
/// button's own path and resumes from the pause panel; a window that loses the focus pauses a
/// running level; the radio actions press their buttons (the horn is held through its own control).
/// </summary>
public sealed partial class InGameUIManager
{
    private int _framesRun;

    /// <summary>The bus is on the road: the countdown is past its first frame and no result is up.</summary>
    public bool LevelRunning
    {
        get
        {
            var run = GameplaySystem.Instance;
            return run.IsLiveIn(this) && !run.levelComplete && !run.levelFailed && _framesRun > 1 && !ResultShown;
        }
    }

    public bool Paused => pausePanel.IsAlive() && pausePanel.ActiveInHierarchy && Time.TimeScale == 0f;

    private bool ResultShown =>
        (clearPanel.IsAlive() && clearPanel.ActiveInHierarchy) || (failPanel.IsAlive() && failPanel.ActiveInHierarchy);

    protected override void OnFrame()
    {
        _framesRun++;
        var input = Input;
        var pauseKey = input.WasPressed(Key.Escape) || input.WasPressed(GameAction.Pause);
        if (Paused)
        {
            if (pauseKey || input.WasPressed(GamepadButton.East)) Press(nameof(OnResumeButton), OnResumeButton);
            return;
        }
        if (!LevelRunning || Time.TimeScale == 0f) return;
        if (pauseKey || input.FocusLost)
        {
            Press(nameof(OnPauseButton), OnPauseButton);
            return;
        }
        if (input.WasPressed(GameAction.RadioNext)) PressIfUsable(radioNext);
        if (input.WasPressed(GameAction.RadioPrevious)) PressIfUsable(radioPrevious);
    }

    /// <summary>Clicks the named button when it is there to click (its sound and every listener run), else calls the operation.</summary>
    private void Press(string buttonName, Action operation)
    {
        var button = World.FindObject(buttonName)?.GetBehaviour<Button>();
        if (button is null || !button.Click()) operation();
    }

    private static void PressIfUsable(GameObject? control)
    {
        if (control.IsAlive() && control.GetBehaviour<Button>() is { } b) b.Click();
    }
}
