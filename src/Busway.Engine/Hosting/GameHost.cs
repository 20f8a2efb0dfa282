using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Input;
using Busway.Engine.Scenes;
using Busway.Engine.Storage;

namespace Busway.Engine.Hosting;

/// <summary>
/// Runs a world without a window: a steppable clock (the caller picks the frame delta), scripted
/// pointer and key input, and the log and saved keys open for inspection. Tests and headless
/// runs of the executable both go through it.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<(Key key, double until)> _heldKeys = new();
    private readonly List<(GamepadButton button, double until)> _heldButtons = new();
    private bool _windowFocused = true;
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private bool _axesSet;

    /// <param name="log">The log to use (the executable's, with its header written); by default one in the data directory.</param>
    public GameHost(BuildList buildList, string? dataDirectory = null, float frameDelta = 1f / 60f, bool consoleLog = false, PlatformLog? log = null)
    {
        DataDirectory = dataDirectory;
        FrameDelta = frameDelta;
        Log = log ?? new PlatformLog(dataDirectory, consoleLog);
        Prefs = new PreferenceStore(dataDirectory, Log);
        World = new World(buildList, Prefs, Log);
        World.Input.ScreenSize = new Vector2(1920, 1080);
    }

    public World World { get; }
    public PlatformLog Log { get; }
    public PreferenceStore Prefs { get; }
    public string? DataDirectory { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameDelta { get; set; }

    /// <summary>
    /// Sets keys each frame after the host's own held keys, as a window's input reader does
    /// (a driver at the keyboard, played by code).
    /// </summary>
    public Action<InputState>? InputSource { get; set; }

    /// <summary>Plays a script alongside the frames, if one was given.</summary>
    public ScriptRunner? Script { get; set; }

    /// <summary>Loads the first scene of the build list (or the named one) and runs its first frame.</summary>
    public GameHost Boot(string? sceneName = null)
    {
        if (sceneName is null) World.Scenes.LoadScene(0);
        else World.Scenes.LoadScene(sceneName);
        RunFrames(1);
        return this;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for that many real seconds.</summary>
    public void RunSeconds(float seconds) => RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false if it did not within the real-time limit.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds = 60f)
    {
        var frames = (int)MathF.Ceiling(limitSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Frame()
    {
        var input = World.Input;
        input.BeginFrame();
        // Release what has run out first, so a key held again by a newer request stays down.
        for (var i = _heldKeys.Count - 1; i >= 0; i--)
        {
            var (key, until) = _heldKeys[i];
            if (World.Time.RealTime < until - 1e-9) continue;
            input.SetKey(key, false);
            _heldKeys.RemoveAt(i);
        }
        foreach (var (key, _) in _heldKeys) input.SetKey(key, true);
        for (var i = _heldButtons.Count - 1; i >= 0; i--)
        {
            var (button, until) = _heldButtons[i];
            if (World.Time.RealTime < until - 1e-9) continue;
            input.SetGamepadButton(button, false);
            _heldButtons.RemoveAt(i);
        }
        foreach (var (button, _) in _heldButtons) input.SetGamepadButton(button, true);
        input.SetWindowFocused(_windowFocused);
        if (_axesSet)
            for (var a = 0; a < _axes.Length; a++) input.SetAxis((GamepadAxis)a, _axes[a]);
        InputSource?.Invoke(input);
        Script?.BeforeTick(World);
        World.Tick(FrameDelta);
        Script?.AfterTick(World);
    }

    /// <summary>Clicks a button by its object name through the pointer, over two frames; throws with the reason when it can't.</summary>
    public void Click(string name)
    {
        var reason = ScriptRunner.ClickProblem(World, name, out var button);
        if (reason is not null) throw new InvalidOperationException($"cannot click: {reason}");
        var at = World.Widgets.ToScreen(World.Widgets.RectOf(button!).Center);
        var before = button!.ClickCount;
        World.Input.BeginFrame();
        World.Input.SetPointer(at, true);
        World.Tick(FrameDelta);
        World.Input.BeginFrame();
        World.Input.SetPointer(at, false);
        World.Tick(FrameDelta);
        if (button.ClickCount == before) throw new InvalidOperationException($"the click did not reach '{name}'");
    }

    /// <summary>Whether the named button could be clicked now (shown, interactable, not covered).</summary>
    public bool CanClick(string name) => ScriptRunner.ClickProblem(World, name, out _) is null;

    /// <summary>Holds a key for that many real seconds, starting with the next frame.</summary>
    public void HoldKey(Key key, float seconds) => _heldKeys.Add((key, World.Time.RealTime + seconds));

    /// <summary>Holds a pad button (with a pad connected) for that many real seconds, starting with the next frame.</summary>
    public void HoldButton(GamepadButton button, float seconds)
    {
        World.Input.GamepadConnected = true;
        _heldButtons.Add((button, World.Time.RealTime + seconds));
    }

    /// <summary>Presses and releases a pad button: one frame down, one frame up.</summary>
    public void PressButton(GamepadButton button)
    {
        HoldButton(button, FrameDelta * 0.5f);
        Frame();
        Frame();
    }

    /// <summary>Leans a pad axis (with a pad connected) from the next frame on, until set again.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        World.Input.GamepadConnected = true;
        _axes[(int)axis] = value;
        _axesSet = true;
    }

    /// <summary>The window gains or loses the focus from the next frame on, as when the player switches windows.</summary>
    public void SetWindowFocus(bool focused) => _windowFocused = focused;

    /// <summary>Presses and releases a key: one frame down, one frame up.</summary>
    public void PressKey(Key key)
    {
        HoldKey(key, FrameDelta * 0.5f);
        Frame();
        Frame();
    }

    public GameObject? Find(string name) => World.FindObject(name, includeInactive: true);

    public bool IsShown(string name) => World.FindObject(name) is not null;

    public void Dispose()
    {
        Prefs.FlushIfChanged();
        (World.Physics as IDisposable)?.Dispose();
        World.Physics = null;
        Log.Dispose();
    }
}
